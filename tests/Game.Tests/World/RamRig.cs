using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.World;

/// <summary>
/// The real game, arrived, with the level's own rocks and props removed, so a test places what the train meets.
/// One physics step per frame; the train's contact effects are counting stand-ins.
/// </summary>
internal sealed class RamRig
{
    public RamRig(bool clear = true)
    {
        Game = new GameRig();
        Host.FrameDuration = 0.02f;
        Assert.True(Host.RunUntil(() => Game.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        if (clear)
        {
            foreach (var c in Level.GameObject.GetComponentsInChildren<CollidableBase>(includeInactive: true))
                Scene.DestroyNow(c.GameObject);
            foreach (var b in Level.GameObject.GetComponentsInChildren<Breakable>(includeInactive: true))
                Scene.DestroyNow(b.GameObject);
        }
        Player.commonCollideEffectPrefab = Counter("common");
        Player.collidedEffectPrefab = Counter("hit");
        Player.cannotCollideEffectPrefab = Counter("blocked");
    }

    public GameRig Game { get; }

    public HeadlessHost Host => Game.Host;

    public Scene Scene => Host.Scene;

    public Level Level => Game.Level;

    public Player Player => Game.Player;

    public Dictionary<string, int> Effects { get; } = [];

    public int Effect(string name) => Effects.GetValueOrDefault(name);

    /// <summary>A solid block in the level, a frozen dynamic body unless <paramref name="body"/> is false.</summary>
    public GameObject Block(Vector3 position, bool body = true, Vector3? size = null)
    {
        var go = Scene.CreateObject("Block", Level.Transform);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => c.Size = size ?? Vector3.One);
        if (body)
            go.AddComponent<RigidBody>(b => b.Constraints = BodyConstraints.FreezeAll);
        return go;
    }

    /// <summary>Holds the train's speed at <paramref name="speed"/> (top speed <paramref name="top"/>) heading along +x.</summary>
    public void Drive(float speed, float top = 25f)
    {
        Player.maxSpeed = top;
        Player.acceleration = 0f;
        Player.currentSpeed = speed;
        Game.Manager.Joystick!.ExternalInput = new Vector2(1, 0);
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool Until(Func<bool> condition, float seconds = 3f) => Host.RunUntil(condition, seconds);

    /// <summary>A real contact record: the first one a moving box makes against <paramref name="target"/>.</summary>
    public Contact ContactWith(GameObject target)
    {
        Contact? seen = null;
        var probe = Scene.CreateObject("Probe");
        probe.Transform.Position = target.Transform.Position + new Vector3(0, 3f, 0);
        probe.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.5f));
        probe.AddComponent<RigidBody>();
        probe.AddComponent<Catch>(c => c.seen = contact => seen ??= contact.Keep());
        Assert.True(Until(() => seen != null, 3f), "the probe never touched the target");
        Scene.DestroyNow(probe);
        return seen!;
    }

    private Template Counter(string name) => new("count/" + name, go =>
    {
        Effects[name] = Effect(name) + 1;
        go.AddComponent<SelfDestruct>();
    });

    private sealed class Catch : Component
    {
        public Action<Contact>? seen;

        protected override void OnContactBegin(Contact contact) => seen?.Invoke(contact);
    }

    private sealed class SelfDestruct : Component
    {
        protected override void OnStarted() => Scene.Destroy(GameObject);
    }
}

/// <summary>A speed lock for tests: the train bounces off below <see cref="unlockSpeed"/> − 0.2.</summary>
internal sealed class TestLock : Component, ILockedObject
{
    public float unlockSpeed = 20f;
    public int inits;

    public float AdjustedUnlockSpeed => unlockSpeed - 0.2f;

    public void Init() => inits++;
}

/// <summary>A creature that throws a slow train back by <see cref="distance"/>.</summary>
internal sealed class TestCreature : Component, IKnockbackSource
{
    public float distance = 4f;

    public float KnockbackDistance => distance;
}
