using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Engine.Tests.Physics;

/// <summary>
/// A body of mesh colliders whose scale changes step by step (a rock growing back, a fragment shrinking) keeps its
/// shapes and re-places them; it must end up as a body made at the final scale: the same centre of mass, the same
/// surface under a ray, the same rest.
/// </summary>
public sealed class RescaledBodyTests
{
    [Fact]
    public void A_body_scaled_step_by_step_matches_one_made_at_its_final_scale()
    {
        var host = PhysicsFixture.Host();
        host.Physics.Gravity = Vector3.Zero;
        var grown = Body(host, "grown", new Vector3(-10, 3, 0), 1f);
        var made = Body(host, "made", new Vector3(10, 3, 0), 0.4f);
        host.Step();
        for (var i = 1; i <= 20; i++)
        {
            grown.Transform.LocalScale = new Vector3(1f - 0.03f * i);
            host.Step();
        }
        Assert.Equal(made.Body().CenterOfMass.X, grown.Body().CenterOfMass.X, 4);
        Assert.Equal(made.Body().CenterOfMass.Y, grown.Body().CenterOfMass.Y, 4);
        foreach (var dx in new[] { -0.9f, -0.3f, 0f, 0.25f, 0.55f })
        {
            var a = host.Physics.Raycast(new Vector3(-10 + dx, 10, 0.1f), -Vector3.UnitY, out var hitGrown);
            var b = host.Physics.Raycast(new Vector3(10 + dx, 10, 0.1f), -Vector3.UnitY, out var hitMade);
            Assert.Equal(b, a);
            if (a)
                Assert.Equal(hitMade.Point.Y, hitGrown.Point.Y, 3);
        }

        host.Physics.Gravity = new Vector3(0, -9.81f, 0);
        host.Ground();
        host.RunFor(3f);
        Assert.Equal(made.Transform.Position.Y, grown.Transform.Position.Y, 2);
    }

    // Two boxes of different sizes side by side under one body, so the centre of mass sits off the origin.
    private static GameObject Body(HeadlessHost host, string name, Vector3 position, float scale)
    {
        var root = host.Scene.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.LocalScale = new Vector3(scale);
        Part(host, root, new Vector3(1f, 0, 0), Vector3.One);
        Part(host, root, new Vector3(-0.75f, 0.25f, 0), new Vector3(1.5f));
        root.AddComponent<RigidBody>();
        return root;
    }

    private static void Part(HeadlessHost host, GameObject root, Vector3 at, Vector3 size)
    {
        var part = host.Scene.CreateObject("part", root.Transform);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshCollider>(m => m.Mesh = Primitives.Box(size));
    }
}
