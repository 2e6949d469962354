using System.Numerics;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Engine.UI;
using OreExpress.Hud;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.World;

/// <summary>
/// A small world on the headless host: a walkable strip along x (or any polygons given), the game's toasts and
/// templates, and a train that a driver feeds with a fixed stick on every physics step, as the level does.
/// </summary>
internal sealed class WorldRig
{
    public WorldRig(params Vector3[][] walkable)
    {
        Host = new HeadlessHost(frameDuration: 0.02f);
        var scene = Host.Scene;
        TrainTemplates.Register(scene.Templates);
        GateTemplates.Register(scene.Templates);
        CreatureTemplates.Register(scene.Templates);
        var hud = UiFactory.CreateCanvas(scene, "Hud", new Vector2(1920, 1080));
        Toasts = ToastSetup.Compose(scene, hud);
        Toasts.onShowMessage += item => Shown.Add(item.label!.Text);
        if (walkable.Length == 0)
            walkable = [[new(-40, 0, -4), new(40, 0, -4), new(40, 0, 4), new(-40, 0, 4)]];
        var polygons = walkable.Select(w => new NavPolygon(w)).ToList();
        scene.CreateObject("Ground").AddComponent<LevelNavigation>(n => n.polygons = polygons);
        Mesh = NavMeshSystem.For(scene).Mesh!;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public NavMesh Mesh { get; }

    public ToastMessage Toasts { get; }

    public List<string> Shown { get; } = [];

    public Player? Player { get; private set; }

    public Driver? Drive { get; private set; }

    /// <summary>A train at <paramref name="position"/> facing +x, with the given top speed and current speed, that does not accelerate.</summary>
    public Player SpawnTrain(Vector3 position, float maxSpeed, float currentSpeed)
    {
        var go = Scene.Spawn(TemplateNames.Train, null, g =>
        {
            g.Transform.Position = position;
            g.Transform.Rotation = VectorMath.Euler(new Vector3(0, 90, 0));
        });
        Player = go.GetComponent<Player>()!;
        Player.maxSpeed = maxSpeed;
        Player.currentSpeed = currentSpeed;
        Player.acceleration = 0f;
        Drive = go.AddComponent<Driver>(d => d.player = Player);
        return Player;
    }

    public GameObject Spawn(string template, Vector3 position, float yaw = 0f, Action<GameObject>? configure = null) =>
        Scene.Spawn(template, null, g =>
        {
            g.Transform.Position = position;
            g.Transform.Rotation = VectorMath.Euler(new Vector3(0, yaw, 0));
            configure?.Invoke(g);
        });

    /// <summary>Feeds the train the stick every physics step, as the level would.</summary>
    internal sealed class Driver : Component
    {
        public Player? player;
        public Vector2 stick = new(1, 0);

        protected override void OnPhysicsStep(float dt) => player?.Move(stick.X, stick.Y);
    }

    /// <summary>Keeps the first contact of the train with its object, so a test can hand the ram a real contact.</summary>
    internal sealed class ContactRecorder : Component
    {
        public Contact? first;

        protected override void OnContactBegin(Contact contact)
        {
            if (first == null && contact.GameObject.CompareTag(TrainTemplates.PlayerTag))
                first = contact.Keep();
        }
    }

    /// <summary>
    /// Drives the train into <paramref name="enemy"/> (held still) and rams it with the contact of the touch, unless
    /// the train's own contact handling already did; returns the game time of the ram.
    /// </summary>
    public static float RamStandingCreature(Engine.Hosting.HeadlessHost host, Player player, Enemy enemy)
    {
        enemy.navigationAgent!.Speed = 0f;
        var recorder = enemy.GameObject.AddComponent<ContactRecorder>();
        Xunit.Assert.True(host.RunUntil(() => recorder.first != null, 5f), "the train never touched the creature");
        if (!enemy.isCollided)
            player.StartRoutine(enemy.CoOnCollide(player, Vector3.Normalize(new Vector3(1, 0.4f, 0)), 4f, recorder.first!));
        return (float)host.Clock.Time;
    }
}
