/*
 * Cuts random convex meshes with random planes and checks facts that hold for any such cut. The
 * generators build up from Unit through Direction to Cases; a Case carries only numbers, from
 * which its mesh is built on demand. The property then measures both parts with MeshChecks against
 * the uncut mesh and the plane.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using OreExpress.Engine.Rendering;
using OreExpress.MeshCut;

namespace OreExpress.Game.Tests.MeshCut;

public sealed class MeshCutPropertyTests
{
    /// <summary>A closed convex mesh (a cube or an icosphere under a random affine map) and a plane through it.</summary>
    public sealed record Case(int Shape, Matrix4x4 Map, Vector3 Normal, Vector3 Through)
    {
        /// <summary>
        /// Built anew on each read, so the test reads it once and keeps the result.
        /// </summary>
        public Mesh Mesh => TestMeshes.Transformed(Shape == 0 ? TestMeshes.Cube() : TestMeshes.Icosphere(Shape - 1), Map);

        public override string ToString() => $"shape {Shape}, map {Map}, normal {Normal}, through {Through}";
    }

    private static Gen<float> Unit => Gen.Choose(-1000, 1000).Select(i => i / 1000f);

    /// <summary>
    /// Vectors shorter than 0.01 fall back to UnitY, because normalising a zero vector gives NaN.
    /// </summary>
    private static Gen<Vector3> Direction =>
        from x in Unit
        from y in Unit
        from z in Unit
        select new Vector3(x, y, z).LengthSquared() < 1e-4f ? Vector3.UnitY : Vector3.Normalize(new Vector3(x, y, z));

    /// <summary>
    /// Row vectors apply the map from left to right: scale, shear, turn, move. The scales are
    /// positive (0.2 to 3), so the map never mirrors the mesh and its volume stays positive.
    /// </summary>
    private static Arbitrary<Case> Cases => Arb.From(
        from shape in Gen.Choose(0, 3)
        from axis in Direction
        from angle in Unit
        from sx in Gen.Choose(2, 30)
        from sy in Gen.Choose(2, 30)
        from sz in Gen.Choose(2, 30)
        from shear in Unit
        from offset in Direction
        from normal in Direction
        from tx in Gen.Choose(10, 90)
        from ty in Gen.Choose(10, 90)
        from tz in Gen.Choose(10, 90)
        let map = Matrix4x4.CreateScale(sx / 10f, sy / 10f, sz / 10f)
            * new Matrix4x4(1, shear * 0.5f, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1)
            * Matrix4x4.CreateFromAxisAngle(axis, angle * MathF.PI)
            * Matrix4x4.CreateTranslation(offset * 2f)
        select new Case(shape, map, normal, new Vector3(tx, ty, tz) / 100f));

    // A fixed seed keeps the suite repeatable; drop Replay locally to explore new cases.
    [Property(MaxTest = 300, Replay = "(14197025223955689708,15400362906276606235)")]
    public Property Both_parts_are_closed_keep_the_volume_and_stay_on_their_side() => Prop.ForAll(Cases, c =>
    {
        var mesh = c.Mesh;
        var b = mesh.Bounds;
        // A point between 10% and 90% of the bounding box on each axis. It can lie outside a round
        // mesh, so one part may come out empty.
        var through = b.Min + (b.Max - b.Min) * c.Through;
        // D is chosen so that the plane equation gives 0 at this point.
        var plane = new Plane(c.Normal, -Vector3.Dot(c.Normal, through));
        var scale = 1f + b.Size.Length();

        MeshCutZ.Cut(mesh, plane, 1, out var front, out var back);

        foreach (var part in new[] { front, back })
        {
            // Welded at the cutter's own matching distance: a wider weld glues crossings the cutter keeps apart.
            var problem = MeshChecks.ClosedProblem(part, 1e-5f);
            Assert.True(problem == null, problem);
        }
        var volume = MeshChecks.Volume(mesh);
        Assert.InRange(MeshChecks.Volume(front) + MeshChecks.Volume(back), volume * (1 - 1e-4) - 1e-6, volume * (1 + 1e-4) + 1e-6);
        Assert.All(front.Vertices, v => Assert.True(Plane.DotCoordinate(plane, v) > -1e-5f * scale, $"front vertex {v} lies behind"));
        Assert.All(back.Vertices, v => Assert.True(Plane.DotCoordinate(plane, v) < 1e-5f * scale, $"back vertex {v} lies in front"));
    });
}
