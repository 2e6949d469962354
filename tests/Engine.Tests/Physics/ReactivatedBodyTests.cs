using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Engine.Tests.Physics;

/// <summary>
/// A collider whose body comes or goes while it stays on: switched on again ahead of its body (a fragment taken from
/// its pool) it must join that body, never stand as a static of its own; left without a body (its body switched off,
/// an ore piece taken aboard) it must stand as a static.
/// </summary>
public sealed class ReactivatedBodyTests
{
    [Theory]
    [InlineData("switched on with its body")]
    [InlineData("switched on without its body")]
    [InlineData("its body switched off")]
    public void A_collider_joins_its_body_or_stands_alone_without_one(string change)
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var box = host.Box("box", new Vector3(0, 0.6f, 0));
        host.RunFor(1f);
        if (change == "its body switched off")
        {
            box.Body().Enabled = false;
            box.Transform.Position = new Vector3(0, 3f, 0);
        }
        else
        {
            box.SetActive(false);
            box.Transform.Position = new Vector3(0, 3f, 0);
            box.Body().Enabled = change == "switched on with its body";
            box.SetActive(true);
        }
        var ball = host.Sphere("ball", new Vector3(0.2f, 6f, 0));
        host.RunFor(2.5f);
        if (change == "switched on with its body")
        {
            Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
            // The ground twice (before and after), then the ball.
            Assert.Equal(3, box.Log().Count("begin"));
            Assert.InRange(ball.Transform.Position.Y, 1.4f, 1.55f);
        }
        else
        {
            // Without its body the box holds still where it was put, and the ball lands on it.
            Assert.Equal(3f, box.Transform.Position.Y);
            Assert.InRange(ball.Transform.Position.Y, 3.9f, 4.05f);
        }
    }

    // The world keeps the Jitter body of one that leaves for the next to join: what went before must not show, not
    // even where the one before stood.
    [Theory]
    [InlineData("a body that fell, slept and was switched off")]
    [InlineData("a heavy spinning body destroyed in the air")]
    [InlineData("a static moved step by step")]
    [InlineData("a hull of the same mesh, switched off")]
    public void A_body_joining_after_another_left_moves_as_a_new_one_would(string before)
    {
        Assert.Equal(Trace(null), Trace(before));
    }

    // A hull body: its placed hull copy goes back to the mesh when no body holds it, and the next collider of the
    // mesh takes it.
    private static readonly Mesh Block = Primitives.Box(new Vector3(1f, 0.6f, 1.4f));

    private static GameObject Hull(HeadlessHost host, string name, Vector3 at)
    {
        var go = host.Scene.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<ContactLog>();
        go.AddComponent<MeshCollider>(m =>
        {
            m.Mesh = Block;
            m.HullFromTriangles = true;
        });
        go.AddComponent<RigidBody>();
        return go;
    }

    private static List<string> Trace(string? before)
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        switch (before)
        {
            case "a body that fell, slept and was switched off":
                var rested = host.Box("first", new Vector3(0, 0.6f, 0));
                rested.Body().SleepAfter = 0.2f;
                host.RunFor(2f);
                rested.SetActive(false);
                break;
            case "a heavy spinning body destroyed in the air":
                var spun = host.Sphere("first", new Vector3(0, 1.2f, 0), gravity: false);
                spun.Body().Mass = 9f;
                spun.Body().AngularVelocity = new Vector3(3, -2, 1);
                spun.Body().Velocity = new Vector3(0, 0.2f, 0);
                host.RunFor(0.5f);
                host.Scene.DestroyNow(spun);
                break;
            case "a hull of the same mesh, switched off":
                var block = Hull(host, "first", new Vector3(0, 0.6f, 0));
                block.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
                host.RunFor(1f);
                block.SetActive(false);
                host.Step();
                // Taken again for another mesh, away from the drop: it hands its copy of the block's hull back, and
                // the next block takes that copy, scaled and placed as it was for this one.
                block.GetComponent<MeshCollider>()!.Mesh = Primitives.Box(new Vector3(0.5f));
                block.Transform.Position = new Vector3(10, 0.3f, 0);
                block.SetActive(true);
                break;
            case "a static moved step by step":
                var wall = host.Box("wall", new Vector3(8, 0.5f, 0), body: false);
                for (var i = 0; i < 20; i++)
                {
                    wall.Transform.Position += new Vector3(0, 0, 0.1f);
                    host.Step();
                }
                break;
        }
        // Everyone starts at the same step count, so the clocks agree.
        while (host.Scene.Clock.PhysicsStepCount < 120)
            host.Step();
        var box = Hull(host, "box", new Vector3(0, 3, 0));
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        box.Body().Mass = 2f;
        box.Body().SleepAfter = 0.3f;
        box.Body().AngularVelocity = new Vector3(1, 2, 0.5f);
        var trace = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            trace.Add($"{box.Transform.Position} {box.Transform.Rotation} {box.Body().IsSleeping} {box.Log().Count("begin")}");
        }
        return trace;
    }
}
