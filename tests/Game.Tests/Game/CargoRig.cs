using System.Numerics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Storage;

namespace OreExpress.Game.Tests.Game;

/// <summary>
/// The real game with a flat "Ground" slab under the island and a plain ore piece ("TestOre"): a dynamic ball
/// worth <see cref="PieceValue"/> coins, on the "Resource" layer. One physics step per frame.
/// </summary>
internal sealed class CargoRig
{
    public const string OreTemplate = "TestOre";
    public const int PieceValue = 2;

    public CargoRig(KeyValueStore? store = null, bool autoplay = false, bool dev = false)
    {
        Game = new GameRig(store, autoplay, dev);
        Host.FrameDuration = 0.02f;
        var scene = Host.Scene;
        scene.Templates.Add(OreTemplate, root =>
        {
            root.Layer = PhysicsWorld.For(scene).Layers.NameToLayer("Resource");
            root.AddComponent<RigidBody>(b => b.Mass = 0.5f);
            root.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
            root.AddComponent<Resource>(r => r.recycleCoin = PieceValue);
        });
        var ground = scene.CreateObject("Ground");
        ground.Tag = Resource.GroundTag;
        ground.Layer = PhysicsWorld.For(scene).Layers.NameToLayer("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
        Assert.True(Host.RunUntil(() => Game.Manager.state == Halvern.Sketchplay.State.Game, 2f));
    }

    public GameRig Game { get; }

    public Engine.Hosting.HeadlessHost Host => Game.Host;

    public Level Level => Game.Level;

    public Player Player => Game.Player;

    public Gauge Gauge => Game.Setup.Hud.CargoGauge;

    /// <summary>A free piece at <paramref name="position"/>; <paramref name="floating"/> pieces feel no gravity.</summary>
    public Resource Piece(Vector3 position, bool floating = false)
    {
        var go = Host.Scene.Spawn(OreTemplate, Level.Transform, g => g.Transform.Position = position);
        if (floating)
            go.GetComponent<RigidBody>()!.UseGravity = false;
        return go.GetComponent<Resource>()!;
    }

    /// <summary>Takes <paramref name="count"/> pieces on board through the pickup and waits until they have landed.</summary>
    public List<Resource> Load(int count)
    {
        var pieces = new List<Resource>();
        var before = Player.currentResources.Count;
        for (var i = 0; i < count; i++)
        {
            var piece = Piece(Player.TrainCenterPosition + new Vector3(0, 3, 0), floating: true);
            pieces.Add(piece);
            Player.TryCollectResource(piece, instant: true);
        }
        Assert.True(Host.RunUntil(() => Player.currentResources.Count == before + count, 5f), "the pieces never landed");
        return pieces;
    }
}
