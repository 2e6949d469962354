using System.Numerics;
using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>
/// The ground box of something the train cannot pass or break (a building, a tree, a haystack, a boulder): the
/// train keeps its whole body out of it, the locomotive's nose and tail and every wagon, not only the centre the
/// nav mesh holds off. Its <see cref="size"/> (x and z) and <see cref="center"/> are in the object's own space.
/// </summary>
public sealed class SolidFootprint : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center;

    private TrainCoupling.FlatBox box;
    private int boxVersion = -1;

    /// <summary>The footprint in the ground plane where the object stands now.</summary>
    internal TrainCoupling.FlatBox Box
    {
        get
        {
            var t = Transform;
            if (t.Version != boxVersion)
            {
                // The matrix first: reading it is what lets a later move bump the version again.
                var m = t.LocalToWorld;
                boxVersion = t.Version;
                var c = Vector3.Transform(center, m);
                var x = Vector3.TransformNormal(Vector3.UnitX, m);
                var z = Vector3.TransformNormal(Vector3.UnitZ, m);
                var ax = new Vector2(x.X, x.Z);
                var az = new Vector2(z.X, z.Z);
                box = new TrainCoupling.FlatBox(
                    new Vector2(c.X, c.Z),
                    ax.LengthSquared() > 1e-12f ? Vector2.Normalize(ax) : Vector2.UnitX,
                    az.LengthSquared() > 1e-12f ? Vector2.Normalize(az) : Vector2.UnitY,
                    new Vector2(MathF.Abs(size.X) * ax.Length(), MathF.Abs(size.Z) * az.Length()) * 0.5f);
            }
            return box;
        }
    }

    protected override void OnEnabled() => SolidFootprints.For(Scene).Add(this);

    protected override void OnDisabled() => SolidFootprints.For(Scene).Remove(this);
}
