using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Engine.Tests.Physics;

/// <summary>
/// A static collider whose object is moved, turned and rescaled step by step (a gate tweened away, a rock growing
/// back) keeps its body and re-places it: it must collide where the object now is, as one made there would, and
/// nowhere it was.
/// </summary>
public sealed class MovedStaticTests
{
    private static readonly Vector3 Center = new(0.5f, 0.25f, 0);

    public static TheoryData<string> Kinds => ["box", "sphere", "mesh"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_static_moved_step_by_step_collides_where_a_static_made_there_does(string kind)
    {
        var host = PhysicsFixture.Host();
        var moved = Static(host, kind, "moved", new Vector3(-10, 0, 0), 1f);
        var made = Static(host, kind, "made", new Vector3(10, 0, 14), 0.5f, Quaternion.CreateFromYawPitchRoll(0.6f, 0, 0));
        host.Step();
        for (var i = 1; i <= 20; i++)
        {
            var f = i / 20f;
            moved.Transform.Position = new Vector3(-10 + 20 * f, 0, 4 * f);
            moved.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f * f, 0, 0);
            // Down to nothing and back, as a gate sinks: the shape must survive a zero scale.
            moved.Transform.LocalScale = new Vector3(i <= 10 ? 1f - 0.1f * i : 0.05f * (i - 10));
            host.Step();
        }
        Assert.False(host.Physics.Raycast(new Vector3(-10, 10, 0), -Vector3.UnitY, out _));
        foreach (var (dx, dz) in new[] { (0f, 0f), (0.3f, 0.1f), (-0.45f, 0.2f), (0.8f, 0f), (0.2f, -0.6f) })
        {
            var a = host.Physics.Raycast(new Vector3(10 + dx, 10, 4 + dz), -Vector3.UnitY, out var hitMoved);
            var b = host.Physics.Raycast(new Vector3(10 + dx, 10, 14 + dz), -Vector3.UnitY, out var hitMade);
            Assert.Equal(b, a);
            if (a)
                Assert.Equal(hitMade.Point.Y, hitMoved.Point.Y, 3);
        }

        // Something falling on it rests on it, as on the one made there.
        // Above the collider's centre, so a ball on the sphere stays on top for the second it is watched.
        var above = made.Transform.TransformPoint(Center) - made.Transform.Position + new Vector3(0, 1.5f, 0);
        var onMoved = host.Sphere("on moved", new Vector3(10, 0, 4) + above, 0.2f);
        var onMade = host.Sphere("on made", new Vector3(10, 0, 14) + above, 0.2f);
        host.RunFor(1f);
        Assert.InRange(onMade.Transform.Position.Y, 0.4f, 1f);
        Assert.Equal(onMade.Transform.Position.Y, onMoved.Transform.Position.Y, 2);
    }

    private static GameObject Static(HeadlessHost host, string kind, string name, Vector3 position, float scale, Quaternion? rotation = null)
    {
        var go = host.Scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = new Vector3(scale);
        switch (kind)
        {
            case "box":
                go.AddComponent<BoxCollider>(b =>
                {
                    b.Size = new Vector3(2f, 1f, 1.5f);
                    b.Center = Center;
                });
                break;
            case "sphere":
                go.AddComponent<SphereCollider>(s =>
                {
                    s.Radius = 0.8f;
                    s.Center = Center;
                });
                break;
            default:
                go.AddComponent<MeshCollider>(m => m.Mesh = Primitives.Box(new Vector3(2f, 1f, 1.5f)));
                break;
        }
        return go;
    }
}
