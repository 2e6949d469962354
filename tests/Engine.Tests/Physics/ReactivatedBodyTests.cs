using System.Numerics;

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
}
