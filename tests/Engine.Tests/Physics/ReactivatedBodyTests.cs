using System.Numerics;

namespace OreExpress.Engine.Tests.Physics;

/// <summary>
/// An object switched on again enables its collider before its body (a fragment taken from its pool): the collider
/// must join its own body, never stand as a static of its own, and still become a static when its body stays off.
/// </summary>
public sealed class ReactivatedBodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_switched_on_ahead_of_its_body_joins_it_or_stands_alone_without_it(bool bodyOn)
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var box = host.Box("box", new Vector3(0, 0.6f, 0));
        host.RunFor(1f);
        box.SetActive(false);
        box.Transform.Position = new Vector3(0, 3f, 0);
        box.Body().Enabled = bodyOn;
        box.SetActive(true);
        var ball = host.Sphere("ball", new Vector3(0.2f, 6f, 0));
        host.RunFor(2.5f);
        if (bodyOn)
        {
            Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
            // The ground twice (before and after), then the ball.
            Assert.Equal(3, box.Log().Count("begin"));
            Assert.InRange(ball.Transform.Position.Y, 1.4f, 1.55f);
        }
        else
        {
            // Without its body the box holds still where it was switched on, and the ball lands on it.
            Assert.Equal(3f, box.Transform.Position.Y);
            Assert.InRange(ball.Transform.Position.Y, 3.9f, 4.05f);
        }
    }
}
