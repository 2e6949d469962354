using OreExpress.Engine;
using OreExpress.Engine.UI;
using OreExpress.Game;

namespace OreExpress.Hud;

/// <summary>
/// The HUD's "what next" line: with a full cargo (every piece landed) it sends the player to the recycle point; when an upgrade can be
/// paid for (and its row is not locked) it sends them to the workshop; otherwise it stays hidden. The text is
/// written only when the advice changes.
/// </summary>
public sealed class NextStepHint : Component
{
    public const string CargoFullText = "Cargo full! Drive to the <color=#7CFC9A>recycler</color> to cash in";
    public const string UpgradeText = "Upgrade ready! Visit the <color=#FFD23F>workshop</color>";

    public Manager? manager;
    public GameObject? panel;
    public GlyphLabel? label;

    public string Advice { get; private set; } = "";

    protected override void OnStarted() => panel?.SetActive(false);

    protected override void OnFrame(float dt)
    {
        var level = manager?.CurrentLevel;
        var player = level?.player;
        var advice = "";
        if (level != null && player != null)
        {
            // Full when every place holds a piece that has landed: pieces still hopping in have only reserved theirs.
            if (player.maxCapacity > 0 && player.CurrentResources.Count >= player.maxCapacity)
                advice = CargoFullText;
            else if (!level.IsUpgradePanelOpen && CanBuySomething(level))
                advice = UpgradeText;
        }
        if (ReferenceEquals(advice, Advice))
            return;
        Advice = advice;
        if (label != null && advice.Length > 0)
            label.Text = advice;
        panel?.SetActive(advice.Length > 0);
    }

    /// <summary>Some upgrade row would let the player buy now: not at its top, not locked, and paid for.</summary>
    public static bool CanBuySomething(Level level)
    {
        foreach (var table in level.swordUpdateDataList)
        {
            if (table == null)
                continue;
            var current = level.upgradeLevels.GetValueOrDefault(table.type, 1);
            if (table.IsMaxLevel(current) || table.GetLevelData(current + 1).GoldNeed > level.currentCoinCount)
                continue;
            if (current <= 1 && level.upgradeLevels.GetValueOrDefault(table.unlockType, 0) < table.unlockLevel)
                continue;
            return true;
        }
        return false;
    }
}
