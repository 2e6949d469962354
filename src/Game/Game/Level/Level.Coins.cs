using System.Numerics;
using OreExpress.Engine.Tweening;
using Tavrio.HyperCasual;

namespace OreExpress.Game;

// Coins: unloading the cargo at the recycle point, the reward bursts and the balance with its count-up.
public sealed partial class Level
{
    private const string CoinClip = "coin_collect";

    // More pieces than this share the bursts: every interval-th piece pays for the pieces in between.
    private const int MaxRecycleBursts = 50;
    private const float RecycleStep = 0.05f;
    private const float RecycleSpan = 1.5f;

    private const float CountUpSeconds = 0.5f;

    public CoinManager? coinManager;

    // The balance the labels show during a count-up, and the count-up's callbacks, made once.
    private int shownCoins;
    private Func<int>? getShownCoins;
    private Action<int>? setShownCoins;
    private Action? onCountedUp;

    /// <summary>
    /// Unloads all cargo: pieces fly to <see cref="recycleTarget"/> one after another in order of arrival and
    /// each interval-th pays interval × its value in a coin burst when it lands. The gauge drops to 0 at once.
    /// </summary>
    public void RecycleResources()
    {
        if (player != null)
            Unload(recycleTarget != null ? recycleTarget.Position : player.TrainCenterPosition);
    }

    /// <summary>
    /// The island is won: the cargo aboard is cashed in where the train stands — the pieces jump up off the wagons
    /// and pay their coins as at the recycle point — rather than lost when the next island slides in.
    /// </summary>
    public void CashInCargo()
    {
        if (player != null)
            Unload(player.TrainCenterPosition + (Vector3.UnitY * 3f));
    }

    private void Unload(Vector3 target)
    {
        var cargo = player!.currentResources;
        var n = cargo.Count;
        if (n == 0)
            return;
        var interval = n / MaxRecycleBursts + 1;
        var step = MathF.Min(RecycleSpan / n, RecycleStep);
        for (var i = n - 1; i >= 0; i--)
        {
            var piece = cargo[i];
            cargo.RemoveAt(i);
            if (cargoGauge != null)
            {
                cargoGauge.current = cargo.Count;
                cargoGauge.UpdateValue();
            }
            player.OnRecycledResource();
            if (piece == null || piece.IsDestroyed)
                continue;
            var delay = step * i;
            var pays = i % interval == 0;
            UnloadHop.Play(this, piece, target, delay, pays, piece.RecycleCoin * interval);
        }
    }

    /// <summary>A burst of coins from <paramref name="originPos"/>; the balance is credited at once, not when they arrive.</summary>
    public void SpawnCoin(Vector3 originPos, int coinCount)
    {
        coinManager?.SpawnRewardCoin(originPos, coinCount);
        OnStartAddCoin(coinCount);
    }

    /// <summary>
    /// Credits and saves <paramref name="coinCount"/> coins; the labels count up to the new balance over 0.5 s. A
    /// credit during a count-up cuts it short: the labels jump to the earlier total and count the new credit from
    /// there. The running count-up is retargeted rather than replaced, so a burst of credits allocates nothing.
    /// </summary>
    public void OnStartAddCoin(int coinCount)
    {
        SoundManager.Instance?.PlaySe(CoinClip, 0f, false, true, 1f, 0f);
        var before = currentCoinCount;
        currentCoinCount = CoinBalance.Add(before, coinCount);
        SaveCoins();
        if (coinCount > 0)
            Scene.Store.SetInt(CoinsEarnedKey, CoinBalance.Add(SavedInts.Read(Scene.Store, CoinsEarnedKey, 0, 0, CoinBalance.Max), coinCount));
        shownCoins = before;
        ShowCoins(before);
        if (coinTextTween is IntTween running && running.IsActive)
        {
            running.ChangeEndValue(currentCoinCount, CountUpSeconds);
            return;
        }
        coinTextTween = Tweens.To(getShownCoins ??= () => shownCoins, setShownCoins ??= v =>
            {
                shownCoins = v;
                ShowCoins(v);
            }, currentCoinCount, CountUpSeconds)
            .LinkTo(GameObject)
            .WhenComplete(onCountedUp ??= OnUpdatedCoin);
    }

    /// <summary>Adds coins at once, saved, without sound or count-up (development key C and the debug menu).</summary>
    public void DebugAddCoin(int coinCount)
    {
        currentCoinCount = CoinBalance.Add(currentCoinCount, coinCount);
        // Rare and deliberate: written at once rather than with the frame's coalesced save.
        Scene.Store.SetInt(CoinCountKey, currentCoinCount);
        Scene.Store.Save();
        OnUpdatedCoin();
    }

    private void ShowCoins(int value)
    {
        var text = CountText.Format(value);
        foreach (var label in coinCountTexts)
            label.Text = text;
    }

    // Credits come in bursts (up to fifty in 1.5 s while unloading): the store writes once at the end of the frame.
    private void SaveCoins()
    {
        Scene.Store.SetInt(CoinCountKey, currentCoinCount);
        Scene.Store.RequestSave();
    }
}
