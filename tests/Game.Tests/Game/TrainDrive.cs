using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.Game;

/// <summary>A train alone on a walkable mesh, driven by a stick program one physics step at a time.</summary>
internal sealed class TrainDrive
{
    public TrainDrive(int wagons, NavMesh mesh, Vector3 start = default)
    {
        Host = new HeadlessHost(frameDuration: 0.02f);
        Host.Scene.RethrowExceptions = true;
        Mesh = mesh;
        NavMeshSystem.For(Host.Scene).Mesh = mesh;
        TrainTemplates.Register(Host.Scene.Templates);
        var levelObject = Host.Scene.CreateObject("Level");
        var level = levelObject.AddComponent<Level>(l => l.canMove = false);
        var train = Host.Scene.Spawn(Host.Scene.Templates.Get(TemplateNames.Train), levelObject.Transform);
        train.Transform.Position = start;
        Player = train.GetComponent<Player>()!;
        Player.bodyCount = wagons;
        Player.Init(level);
        Bodies = [Player.trainRigidbody!, .. Player.bodies.Select(b => b.Rigidbody!)];
    }

    /// <summary>A solid footprint of <paramref name="size"/> standing at the ground point <paramref name="centre"/>, as a level's tree or post.</summary>
    public void AddSolid(Vector2 centre, Vector2 size)
    {
        var post = Host.Scene.CreateObject("Post");
        post.Transform.Position = new Vector3(centre.X, 0, centre.Y);
        post.AddComponent<SolidFootprint>(f => f.size = new Vector3(size.X, 1f, size.Y));
    }

    /// <summary>A wide flat walkable square about the origin.</summary>
    public static NavMesh Square(float half, IEnumerable<Vector3[]>? holes = null, float agentRadius = 0f) =>
        NavMesh.Build([new NavPolygon([new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half)], [.. holes ?? []])], agentRadius: agentRadius);

    public HeadlessHost Host { get; }

    public NavMesh Mesh { get; }

    public Player Player { get; }

    public RigidBody[] Bodies { get; }

    public Vector3 Position => Player.trainRigidbody!.Position;

    /// <summary>The locomotive's heading, in radians from +z towards +x.</summary>
    public float Heading
    {
        get
        {
            var f = Player.trainRigidbody!.Transform.Forward;
            return MathF.Atan2(f.X, f.Z);
        }
    }

    /// <summary>One physics step with the stick at <paramref name="angle"/> (radians from +z towards +x), or released.</summary>
    public void Step(float? angle)
    {
        var (h, v) = angle is { } a ? (MathF.Sin(a), MathF.Cos(a)) : (0f, 0f);
        Player.Move(h, v);
        Host.Step();
    }
}
