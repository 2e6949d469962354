using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;

namespace OreExpress.Game;

/// <summary>
/// The reward coins: a burst of coins springs from a world point, each coin waits a random time, then flies to
/// the coin icon of the interface (on the plane of <see cref="uiRoot"/> as the main camera sees it). Coins are
/// pooled instances of <see cref="coinPrefab"/> moved here, without physics: a burst of fifty costs no bodies,
/// and a warm pool allocates nothing per frame.
/// </summary>
public sealed class CoinManager : Component
{
    public const int MaxCoinsPerBurst = 50;

    public UiRect? uiRoot;
    public Template? coinPrefab;
    public UiRect? coinIcon;
    public Vector2 coinDelayRange = new(0.5f, 1.0f);
    public float coinUpForce = 0.5f;
    public float coinForce = 1f;
    public float coinMoveDuration = 0.5f;
    public bool updateIconPosition;

    /// <summary>Mass of a coin for the burst impulse, and the height where a falling coin comes to rest.</summary>
    public float coinMass = 1f;
    public float floorHeight = 0.15f;

    private readonly List<Coin> coins = [];
    private readonly List<Burst> bursts = [];
    private Transform? coinRoot;

    /// <summary>Coins in the air or flying to the icon now.</summary>
    public int FlyingCount { get; private set; }

    /// <summary>Bursts started since the level began.</summary>
    public int BurstCount { get; private set; }

    /// <summary>
    /// The parent of the coin instances: an object of the scene's own, not the level's, so that when the level goes
    /// its coins go back to the scene's <see cref="Pool"/> for the next level's coin manager instead of with it.
    /// </summary>
    public Transform CoinRoot => coinRoot ??= Scene.CreateObject("Coins").Transform;

    /// <summary>Instances made so far (flying or waiting in the pool).</summary>
    public int PoolSize => coins.Count;

    protected override void OnStarted()
    {
        if (uiRoot == null && GameObject.GetComponentInParent<Canvas>() is { } canvas)
            uiRoot = canvas.Rect;
    }

    /// <summary>
    /// Bursts min(<paramref name="coinCount"/>, 50) coins from <paramref name="originPos"/>; the first to reach
    /// the icon calls <paramref name="onArrived"/> with <paramref name="coinCount"/>.
    /// </summary>
    public void SpawnRewardCoin(Vector3 originPos, int coinCount, Action<int>? onArrived = null)
    {
        if (coinCount <= 0 || coinPrefab == null)
            return;
        BurstCount++;
        var burst = TakeBurst(coinCount, onArrived);
        var shown = Math.Min(coinCount, MaxCoinsPerBurst);
        var gravity = PhysicsWorld.For(Scene).Gravity;
        for (var i = 0; i < shown; i++)
        {
            var coin = TakeCoin();
            var t = coin.Transform;
            t.Position = originPos;
            t.Rotation = VectorMath.Euler(new Vector3(Random.Range(0, 360), Random.Range(0, 360), Random.Range(0, 360)));
            var push = BurstImpulse(Random.OnUnitSphere(), Random.Range(0.9f, 1.1f), coinUpForce, coinForce);
            coin.Velocity = push / MathF.Max(coinMass, 1e-4f);
            coin.Gravity = gravity;
            coin.Wait = Random.Range(coinDelayRange.X, coinDelayRange.Y);
            coin.Flight = -1f;
            coin.Burst = burst;
            coin.Active = true;
            coin.GameObject.SetActive(true);
            FlyingCount++;
        }
    }

    /// <summary>
    /// A coin's burst impulse: normalise(<paramref name="unit"/> × <paramref name="spread"/> + up ×
    /// <paramref name="upForce"/>) × <paramref name="force"/>. A direction that cancels out (an up share equal to
    /// a downward draw) gives no push rather than a NaN that would lose the coin.
    /// </summary>
    public static Vector3 BurstImpulse(Vector3 unit, float spread, float upForce, float force) =>
        (unit * spread + VectorMath.WorldUp * upForce).SafeNormalize() * force;

    protected override void OnFrame(float dt)
    {
        if (FlyingCount == 0)
            return;
        var hasIcon = TryIconPoint(out var icon);
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (!coin.Active)
                continue;
            if (coin.Flight < 0)
            {
                Fall(coin, dt);
                if ((coin.Wait -= dt) > 0)
                    continue;
                coin.Flight = 0f;
                coin.From = coin.Transform.Position;
                coin.To = hasIcon ? icon : coin.From;
                continue;
            }
            coin.Flight += dt;
            if (updateIconPosition && hasIcon)
                coin.To = icon;
            var p = coinMoveDuration > 0 ? Math.Clamp(coin.Flight / coinMoveDuration, 0f, 1f) : 1f;
            coin.Transform.Position = Vector3.Lerp(coin.From, coin.To, Easing.Evaluate(Ease.InSine, p));
            if (p >= 1f)
                Arrive(coin);
        }
    }

    protected override void OnDestroyed()
    {
        var pool = Pool.For(Scene);
        foreach (var coin in coins)
            pool.Park(coin);
        coins.Clear();
        bursts.Clear();
        FlyingCount = 0;
        if (coinRoot != null && !coinRoot.GameObject.IsDestroyed)
            Scene.Destroy(coinRoot.GameObject);
        coinRoot = null;
    }

    private void Fall(Coin coin, float dt)
    {
        var t = coin.Transform;
        var p = t.Position;
        if (p.Y <= floorHeight && coin.Velocity.Y <= 0)
            return;
        coin.Velocity += coin.Gravity * dt;
        p += coin.Velocity * dt;
        if (p.Y < floorHeight)
        {
            p.Y = floorHeight;
            coin.Velocity = Vector3.Zero;
        }
        t.Position = p;
    }

    private void Arrive(Coin coin)
    {
        coin.Active = false;
        coin.GameObject.SetActive(false);
        FlyingCount--;
        var burst = coin.Burst;
        coin.Burst = null;
        if (burst == null)
            return;
        if (!burst.Arrived)
        {
            burst.Arrived = true;
            burst.OnArrived?.Invoke(burst.Count);
        }
        if (--burst.Pending == 0)
        {
            burst.OnArrived = null;
            burst.InUse = false;
        }
    }

    private bool TryIconPoint(out Vector3 point)
    {
        point = default;
        if (coinIcon == null || uiRoot == null)
            return false;
        var r = coinIcon.ScreenRect;
        return UiSpace.ScreenToWorldOnCanvas(uiRoot, r.Center, out point);
    }

    private Coin TakeCoin()
    {
        foreach (var c in coins)
        {
            if (!c.Active)
                return c;
        }
        if (!Pool.For(Scene).TryTake(coinPrefab!, CoinRoot, out var coin))
            coin = new Coin(Scene.Spawn(coinPrefab!, CoinRoot, g => g.SetActive(false)), coinPrefab!);
        coins.Add(coin);
        return coin;
    }

    private Burst TakeBurst(int count, Action<int>? onArrived)
    {
        Burst? burst = null;
        foreach (var b in bursts)
        {
            if (!b.InUse)
            {
                burst = b;
                break;
            }
        }
        if (burst == null)
        {
            burst = new Burst();
            bursts.Add(burst);
        }
        burst.InUse = true;
        burst.Arrived = false;
        burst.Count = count;
        burst.Pending = Math.Min(count, MaxCoinsPerBurst);
        burst.OnArrived = onArrived;
        return burst;
    }

    private sealed class Coin(GameObject gameObject, Template template)
    {
        public GameObject GameObject { get; } = gameObject;

        public Template Template { get; } = template;

        public Transform Transform => GameObject.Transform;

        public bool Active;
        public Vector3 Velocity;
        public Vector3 Gravity;
        public float Wait;

        /// <summary>Seconds into the flight to the icon; below 0 while still bursting out.</summary>
        public float Flight;
        public Vector3 From;
        public Vector3 To;
        public Burst? Burst;
    }

    /// <summary>
    /// The coins of levels gone, switched off under a holder of the scene's, for the next level's coin manager: a
    /// level's first bursts then reuse the last level's coins instead of building them again.
    /// </summary>
    private sealed class Pool : ISceneSystem
    {
        private readonly Scene scene;
        private readonly Stack<Coin> free = new();
        private GameObject? store;

        private Pool(Scene scene) => this.scene = scene;

        public int Order => GameSystemOrder.Pools;

        public static Pool For(Scene scene) => scene.GetSystem<Pool>() ?? scene.AddSystem(new Pool(scene));

        public void Park(Coin coin)
        {
            if (coin.GameObject.IsDestroyed)
                return;
            coin.Active = false;
            coin.Burst = null;
            coin.GameObject.SetActive(false);
            if (store == null || store.IsDestroyed)
                store = scene.CreateObject("Coin pool");
            coin.Transform.SetParent(store.Transform);
            free.Push(coin);
        }

        // A parked coin of the same template, moved under the taker's root; false when there is none.
        public bool TryTake(Template template, Transform parent, out Coin coin)
        {
            while (free.TryPop(out coin!))
            {
                if (coin.GameObject.IsDestroyed)
                    continue;
                if (coin.Template != template)
                {
                    scene.Destroy(coin.GameObject);
                    continue;
                }
                coin.Transform.SetParent(parent);
                return true;
            }
            return false;
        }
    }

    private sealed class Burst
    {
        public bool InUse;
        public bool Arrived;
        public int Count;
        public int Pending;
        public Action<int>? OnArrived;
    }
}
