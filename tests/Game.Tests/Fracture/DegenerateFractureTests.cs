using System.Numerics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Fracture;

namespace OreExpress.Game.Tests.Fracture;

/// <summary>Breaks and shrinking pieces that would hand the physics a body of no size or no number.</summary>
public sealed class DegenerateFractureTests
{
    // Frame lengths that land the shrink's last frames at every distance from its end, down to one where the
    // rounded ease reaches 1 before the shrink does: a piece still on is never smaller than 1 % of its size.
    [Theory]
    [InlineData(1f / 60f, 0.6f)]
    [InlineData(0.0173f, 0.6f)]
    [InlineData(0.3f, 0.6f)]
    [InlineData(0.9999999f, 1f)]
    [InlineData(0.49999997f, 1f)]
    public void A_shrinking_piece_is_gone_before_it_has_no_size(float frame, float shrinkTime)
    {
        var host = new HeadlessHost(frameDuration: frame);
        var piece = host.Scene.CreateObject("piece");
        piece.Transform.LocalScale = new Vector3(2f);
        piece.AddComponent<FragmentLifetime>(l =>
        {
            l.lifetime = 1f;
            l.shrinkTime = shrinkTime;
        });
        for (var i = 0; i < 200 && !piece.IsDestroyed; i++)
        {
            host.Step();
            if (!piece.IsDestroyed)
                Assert.True(piece.Transform.LocalScale.X >= 0.02f, $"on at {piece.Transform.LocalScale.X} after {i + 1} frames");
        }
        Assert.True(piece.IsDestroyed);
    }

    // A contact from a body gone wrong hands the bear's shatter a point with no number; a mesh scaled to nothing
    // has nothing to break into.
    [Theory]
    [InlineData(float.NaN, 1f, true)]
    [InlineData(float.PositiveInfinity, 1f, true)]
    [InlineData(0.3f, 0f, false)]
    public void A_break_never_makes_a_piece_with_no_number(float hitX, float parentScale, bool breaks)
    {
        using var capture = Log.Capture();
        var host = new HeadlessHost(frameDuration: 0.02f);
        var parent = host.Scene.CreateObject("body");
        parent.Transform.LocalScale = new Vector3(parentScale);
        var torso = host.Scene.CreateObject("torso", parent.Transform);
        torso.Transform.Position = new Vector3(0, 2, 0);
        torso.AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Icosphere(1f, 2, 0.3f, seed: 3));
        var geometry = torso.AddComponent<FracturableGeometry>(f => f.pieceCount = 6);
        host.Step();

        Assert.Equal(breaks, geometry.Fracture(new Vector3(hitX, 2, 0)));
        host.RunFor(1f);
        Assert.Equal(breaks, geometry.Pieces.Count > 0);
        Assert.All(geometry.Pieces, p => Assert.True(p.Transform.Position.IsFinite() && p.Transform.LossyScale.IsFinite(), p.Name));
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Error);
    }
}
