using System.Numerics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Engine.Tests.Physics;

/// <summary>
/// Bodies the solver cannot take (a fragment shrunk to nothing, a sliver of a cut, a value that is not a number)
/// never stop the world: they get a stand-in, are refused, or are logged and switched off, and every other body
/// goes on falling.
/// </summary>
public sealed class DegenerateBodyTests
{
    // Jitter's inertia underflowed from about 1e-9 down ("Inertia matrix is not invertible"); a rounded ease can
    // also leave a piece turned inside out for one step.
    [Theory]
    [InlineData(1e-3f)]
    [InlineData(1e-9f)]
    [InlineData(1e-20f)]
    [InlineData(1e-40f)]
    [InlineData(0f)]
    [InlineData(-1e-7f)]
    public void A_fragment_shrunk_to_almost_nothing_keeps_falling_without_an_error(float scale)
    {
        using var capture = Log.Capture();
        var host = Host();
        var fragment = Fragment(host, "shrunk", Primitives.Box(Vector3.One), new Vector3(0, 3, 0));
        var witness = host.Box("witness", new Vector3(5, 3, 0));
        host.RunFor(0.1f);
        fragment.Transform.LocalScale = new Vector3(scale);
        host.RunFor(0.5f);

        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(fragment.ActiveSelf);
        Assert.True(fragment.Transform.Position.IsFinite());
        Assert.True(fragment.Transform.Position.Y < 2.9f, "the fragment stopped falling");
        Assert.True(witness.Transform.Position.Y < 2.9f, "the world stopped stepping");
    }

    // A cut that shaves a near-flat piece off a prop: its hull has no volume to speak of, so the thin box of its
    // bounds stands in, and the piece lands on the ground.
    [Theory]
    [InlineData(1e-3f, true)]
    [InlineData(1e-3f, false)]
    [InlineData(1e-7f, true)]
    [InlineData(1e-7f, false)]
    [InlineData(0f, true)]
    public void A_sliver_lands_on_the_ground(float thickness, bool fromTriangles)
    {
        using var capture = Log.Capture();
        var host = Host();
        var sliver = Fragment(host, "sliver", Primitives.Box(new Vector3(1, thickness, 1)), new Vector3(0, 1, 0), fromTriangles);
        host.RunFor(2f);

        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Error);
        Assert.True(sliver.ActiveSelf);
        Assert.InRange(sliver.Transform.Position.Y, -0.05f, 0.2f);
    }

    public static TheoryData<string, Action<RigidBody>> NotANumber => new()
    {
        { "velocity", b => b.Velocity = new Vector3(float.NaN, 0, 0) },
        { "infinite velocity", b => b.Velocity = new Vector3(0, float.PositiveInfinity, 0) },
        { "angular velocity", b => b.AngularVelocity = new Vector3(0, float.NaN, 0) },
        { "impulse", b => b.AddImpulse(new Vector3(float.NaN)) },
        { "impulse at a point", b => b.AddImpulseAtPosition(Vector3.UnitX, new Vector3(float.NaN)) },
        { "angular impulse", b => b.AddAngularImpulse(new Vector3(float.NegativeInfinity)) },
        { "force", b => b.AddForce(new Vector3(0, float.NaN, 0)) },
        { "explosion", b => b.AddExplosionImpulse(10f, new Vector3(float.NaN), 5f) },
        { "move target", b => b.MovePosition(new Vector3(float.NaN)) },
        { "rotation target", b => b.MoveRotation(new Quaternion(float.NaN, 0, 0, 1)) },
    };

    [Theory]
    [MemberData(nameof(NotANumber))]
    public void A_value_that_is_not_a_number_never_reaches_the_world(string what, Action<RigidBody> feed)
    {
        using var capture = Log.Capture();
        var host = Host();
        var box = host.Box("fed " + what, new Vector3(0, 3, 0));
        var neighbour = host.Box("neighbour", new Vector3(0.6f, 0.5f, 0));
        host.RunFor(0.1f);
        feed(box.Body());
        feed(box.Body());
        host.RunFor(1f);

        Assert.True(box.ActiveSelf);
        Assert.True(box.Transform.Position.IsFinite() && box.Body().Velocity.IsFinite(), what);
        Assert.True(neighbour.Transform.Position.IsFinite());
        Assert.True(box.Transform.Position.Y < 2.9f, "the body stopped falling");
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a number", StringComparison.Ordinal));
    }

    // Posed from outside at no number (or no size in any sense), a body is switched off with one clear error and
    // the rest of the world steps on; its owner may switch it on again, posed anew.
    [Theory]
    [InlineData("position")]
    [InlineData("scale")]
    public void A_body_posed_at_no_number_is_removed_once_and_the_world_goes_on(string posed)
    {
        using var capture = Log.Capture();
        var host = Host();
        var bad = Fragment(host, "posed badly", Primitives.Box(Vector3.One), new Vector3(0, 3, 0));
        var witness = host.Box("witness", new Vector3(5, 3, 0));
        host.RunFor(0.1f);
        if (posed == "position")
            bad.Transform.Position = new Vector3(float.NaN, 1, 0);
        else
            bad.Transform.LocalScale = new Vector3(1, float.NaN, 1);
        host.RunFor(1f);

        Assert.False(bad.ActiveSelf);
        Assert.DoesNotContain(host.Physics.Bodies, b => b.GameObject == bad);
        Assert.DoesNotContain(host.Physics.Colliders, c => c.GameObject == bad);
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Physics: removed the body of 'posed badly'", capture.Entries.Single(e => e.Level == LogLevel.Error).Message, StringComparison.Ordinal);
        Assert.True(witness.Transform.Position.Y < 2f, "the world stopped stepping");

        bad.Transform.SetPositionAndRotation(new Vector3(-5, 3, 0), Quaternion.Identity);
        bad.Transform.LocalScale = Vector3.One;
        bad.SetActive(true);
        host.RunFor(0.5f);
        Assert.True(bad.Transform.Position.Y < 2.9f, "switched on again, it does not fall");
    }

    private static HeadlessHost Host()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        return host;
    }

    private static GameObject Fragment(HeadlessHost host, string name, Mesh mesh, Vector3 position, bool fromTriangles = true)
    {
        var go = host.Scene.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshCollider>(m =>
        {
            m.Mesh = mesh;
            m.HullFromTriangles = fromTriangles;
        });
        go.AddComponent<RigidBody>();
        return go;
    }
}
