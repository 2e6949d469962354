/*
 * Builds primitive meshes by name and checks their geometry: closed surfaces, outward winding,
 * usable normals and tangents, and coarse copies that keep to the full mesh's bounds. A table of
 * builder functions feeds the theories, and its keys serve as the test cases. Entries for
 * low-detail copies build the full shape through the same table and take its copy, so the copies
 * pass the same surface checks. Closedness is judged on positions welded by rounding, since
 * vertices at one place may be stored several times.
 */
using System.Numerics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    /// <summary>
    /// Evaluated when read, so the table declared below it is already filled by then.
    /// </summary>
    public static TheoryData<string> Shapes => [.. Builders.Keys];

    /// <summary>
    /// The low-detail entries refer back to this table. That works because their lambdas run only
    /// when called, after the field is assigned. A call builds a new mesh, so a test may change
    /// what it gets.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> Builders = new()
    {
        ["box"] = () => Primitives.Box(new Vector3(2f, 1f, 3f)),
        ["rounded box"] = () => Primitives.RoundedBox(new Vector3(2f, 1f, 3f), 0.3f, 3),
        ["cylinder"] = () => Primitives.Cylinder(0.5f, 2f, 16),
        ["faceted cylinder"] = () => Primitives.Cylinder(0.5f, 2f, 10, smooth: false),
        ["cone"] = () => Primitives.Cone(1f, 2f, 10),
        ["capsule"] = () => Primitives.Capsule(0.5f, 3f, 10, 6),
        ["sphere"] = () => Primitives.Sphere(1.5f, 10, 6),
        ["icosphere"] = () => Primitives.Icosphere(1f, 2),
        ["noisy icosphere"] = () => Primitives.Icosphere(1f, 1, 0.2f, seed: 3),
        ["torus"] = () => Primitives.Torus(2f, 0.5f, 12, 6),
        ["rounded box, low detail"] = () => Builders!["rounded box"]().LowDetail!,
        ["cylinder, low detail"] = () => Builders!["cylinder"]().LowDetail!,
        ["faceted cylinder, low detail"] = () => Builders!["faceted cylinder"]().LowDetail!,
        ["cone, low detail"] = () => Builders!["cone"]().LowDetail!,
        ["sphere, low detail"] = () => Builders!["sphere"]().LowDetail!,
        ["torus, low detail"] = () => Builders!["torus"]().LowDetail!,
    };

    [Theory]
    [InlineData("rounded box, low detail")]
    [InlineData("cylinder, low detail")]
    [InlineData("faceted cylinder, low detail")]
    [InlineData("cone, low detail")]
    [InlineData("sphere, low detail")]
    [InlineData("torus, low detail")]
    public void A_low_detail_copy_is_coarser_and_fills_the_same_bounds(string shape)
    {
        // Cuts the suffix off to find the full shape: "cone, low detail" becomes "cone".
        var mesh = Builders[shape[..^", low detail".Length]]();
        var low = mesh.LowDetail!;
        Assert.Equal(mesh.SubMeshCount, low.SubMeshCount);
        // At most three quarters of the triangles, compared in whole numbers: a mesh of 100 may
        // have a copy of up to 75.
        Assert.True(low.TriangleCount * 4 <= mesh.TriangleCount * 3, $"{shape}: {low.TriangleCount} triangles against {mesh.TriangleCount}");
        // Inside the full mesh's bounds (culling and the shadow boxes use those), and filling most of them.
        var (full, coarse) = (mesh.Bounds, low.Bounds);
        const float slack = 1e-4f;
        // The component-wise minimum equals the full mesh's lower corner only if the copy's corner
        // is no lower on any axis, and the maximum works likewise. One comparison thus covers
        // three axes, with the slack absorbing rounding.
        Assert.True(Vector3.Min(coarse.Min, full.Min - new Vector3(slack)) == full.Min - new Vector3(slack) && Vector3.Max(coarse.Max, full.Max + new Vector3(slack)) == full.Max + new Vector3(slack), $"{shape}: {coarse.Min}..{coarse.Max} outside {full.Min}..{full.Max}");
        var share = coarse.Size / full.Size;
        // Takes the worst axis, so a copy that shrinks in just one direction fails too.
        Assert.True(MathF.Min(share.X, MathF.Min(share.Y, share.Z)) > 0.85f, $"{shape}: the copy spans only {share} of the bounds");
    }

    [Fact]
    public void A_coarse_copy_is_made_only_where_it_saves_and_is_forgotten_once_the_mesh_changes()
    {
        // These shapes are already coarse and get no copy, while the 10 by 6 sphere below does.
        Assert.Null(Primitives.Sphere(0.5f, 6, 4).LowDetail);
        Assert.Null(Primitives.Cone(0.5f, 1f, 6).LowDetail);
        Assert.Null(Primitives.Box(Vector3.One).LowDetail);
        var mesh = Primitives.Sphere(1f, 10, 6);
        Assert.NotNull(mesh.LowDetail);
        mesh.MarkChanged();
        Assert.Null(mesh.LowDetail);
        // A mesh is refused as its own coarse copy.
        Assert.Throws<ArgumentException>(() => mesh.LowDetail = mesh);
    }

    /// <summary>
    /// Walks the triangles once, collecting directed edges and a signed volume. In a closed,
    /// consistently wound surface an edge is used once in each direction: a second use the same way
    /// means a flipped or doubled face, and a missing reverse means a hole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Mesh_is_closed_with_outward_faces_and_normals(string shape)
    {
        var mesh = Builders[shape]();
        var v = mesh.Vertices;
        var n = mesh.Normals!;
        var idx = mesh.GetIndices(0);
        var welded = Weld(v);
        var edges = new Dictionary<(int, int), int>();
        var volume = 0f;
        for (var t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            // The cross product points along the face's winding side and is twice the triangle's
            // area long, so a near-zero length means collapsed corners.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(face.Length() > 1e-7f, $"{shape}: triangle {t / 3} is degenerate");
            foreach (var i in (int[])[a, b, c])
                Assert.True(Vector3.Dot(n[i], face) > 0f, $"{shape}: normal of vertex {i} points against its triangle {t / 3}");
            // Adds the signed volume of the tetrahedron from the origin to this triangle. Over a
            // closed mesh the sum is the enclosed volume, positive when the faces wind outward;
            // the 2 by 1 by 3 box gives 6.
            volume += Vector3.Dot(v[a], Vector3.Cross(v[b], v[c])) / 6f;
            foreach (var (p, q) in (ReadOnlySpan<(int, int)>)[(a, b), (b, c), (c, a)])
            {
                // Edges are keyed by welded ids, as raw indices would show a false hole along
                // seams where vertices are duplicated.
                var key = (welded[p], welded[q]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        Assert.True(volume > 0f, $"{shape}: signed volume {volume} (faces wound inward)");
        foreach (var ((p, q), count) in edges)
        {
            Assert.True(count == 1, $"{shape}: edge {p}->{q} is used {count} times");
            Assert.True(edges.ContainsKey((q, p)), $"{shape}: edge {p}->{q} has no opposite (hole)");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_and_tangents_are_unit_length_and_perpendicular(string shape)
    {
        var mesh = Builders[shape]();
        Assert.NotNull(mesh.Uv);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = mesh.Normals![i];
            var t = mesh.Tangents![i];
            var t3 = new Vector3(t.X, t.Y, t.Z);
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            Assert.InRange(t3.Length(), 0.999f, 1.001f);
            Assert.True(MathF.Abs(Vector3.Dot(n, t3)) < 1e-3f, $"{shape}: tangent {i} is not perpendicular to its normal");
            // W carries only the side of the bitangent, so it must be exactly 1 or -1.
            Assert.True(MathF.Abs(t.W) == 1f, $"{shape}: bitangent sign {t.W}");
        }
    }

    [Fact]
    public void Noise_is_repeatable_per_seed()
    {
        // The last argument is the seed. The vertex arrays are compared by content, not by
        // reference.
        Assert.Equal(Primitives.Icosphere(1f, 1, 0.2f, 5).Vertices, Primitives.Icosphere(1f, 1, 0.2f, 5).Vertices);
        Assert.NotEqual(Primitives.Icosphere(1f, 1, 0.2f, 5).Vertices, Primitives.Icosphere(1f, 1, 0.2f, 6).Vertices);
    }

    /// <summary>
    /// Gives vertices that round to the same 0.0001 grid point one id, numbered from 0 in order of
    /// first sight. For example x = 0.50001 and 0.49999 both round to 5000. Two points on either
    /// side of a rounding limit stay apart however close they are, so the meshes must place
    /// duplicates almost exactly together.
    /// </summary>
    private static int[] Weld(Vector3[] v)
    {
        var ids = new Dictionary<(int, int, int), int>();
        var result = new int[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var key = ((int)MathF.Round(v[i].X * 1e4f), (int)MathF.Round(v[i].Y * 1e4f), (int)MathF.Round(v[i].Z * 1e4f));
            if (!ids.TryGetValue(key, out var id))
                ids[key] = id = ids.Count;
            result[i] = id;
        }
        return result;
    }
}
