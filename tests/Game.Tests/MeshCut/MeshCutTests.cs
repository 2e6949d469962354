/*
 * Pins down MeshCutZ.Cut on small meshes whose result can be worked out by hand. A test builds a
 * mesh, cuts it, usually at y = 0, and compares the parts with expected counts, areas, volumes or
 * attributes, leaving the geometry to MeshChecks. The third argument of Cut names the sub-mesh
 * that receives the caps, which is why cap checks read that number back. Open meshes, missing
 * attributes and a refused index list are covered as well.
 */
using System.Numerics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Rendering;
using OreExpress.MeshCut;

namespace OreExpress.Game.Tests.MeshCut;

public sealed class MeshCutTests
{
    /// <summary>
    /// D is 0, so the front is the side with y above 0.
    /// </summary>
    private static readonly Plane Horizontal = new(Vector3.UnitY, 0f);

    [Fact]
    public void Cube_cut_through_its_middle_gets_one_capped_loop_of_eight_on_each_part()
    {
        var cube = TestMeshes.Cube();
        MeshCutZ.Cut(cube, Horizontal, 1, out var front, out var back);

        foreach (var (part, capNormal) in new[] { (front, -Vector3.UnitY), (back, Vector3.UnitY) })
        {
            Assert.Equal(2, part.SubMeshCount);
            var cap = part.GetIndices(1);
            // A loop of n points is filled with n - 2 triangles, so 8 points give 6.
            Assert.Equal(6 * 3, cap.Length);
            var capVertices = cap.Distinct().ToArray();
            // Each of the four side walls is two triangles, so the plane crosses four upright
            // edges and four diagonals: 8 points.
            Assert.Equal(8, capVertices.Length);
            Assert.All(capVertices, v => Assert.Equal(capNormal, part.Normals![v]));
            Assert.All(capVertices, v => Assert.Equal(0f, part.Vertices[v].Y, 6));
            // The cap faces out of the part and covers the cube's cross-section once.
            Assert.All(MeshChecks.Triangles(part, 1), t => Assert.True(Vector3.Dot(MeshChecks.AreaNormal(t), capNormal) >= 0f));
            // The cross-section is 1 by 1, and each half has a volume of 1 x 1 x 0.5.
            Assert.Equal(1f, MeshChecks.Area(part, 1), 5);
            Assert.Null(MeshChecks.ClosedProblem(part, 1e-5f));
            Assert.Equal(0.5, MeshChecks.Volume(part), 5);
            // Planar texture coordinates span [0, 1] over the loop's rectangle.
            var uvs = capVertices.Select(v => part.Uv![v]).ToArray();
            Assert.Equal(0f, uvs.Min(u => u.X), 6);
            Assert.Equal(1f, uvs.Max(u => u.X), 6);
            Assert.Equal(0f, uvs.Min(u => u.Y), 6);
            Assert.Equal(1f, uvs.Max(u => u.Y), 6);
        }
    }

    [Fact]
    public void All_vertices_in_front_copies_every_triangle_renumbered_in_order_of_first_use()
    {
        // Vertex 1 is used by no triangle, so it must not reach the front part.
        var source = new Mesh { Vertices = [new(0, 1, 0), new(9, 9, 9), new(1, 1, 0), new(0, 2, 0), new(1, 2, 0)] };
        source.SetSubMeshCount(2);
        source.SetIndices(0, [3, 2, 0]);
        source.SetIndices(1, [2, 4, 3]);

        MeshCutZ.Cut(source, new Plane(Vector3.UnitY, 0f), 2, out var front, out var back);

        // The indices are met in the order 3, 2, 0, 4 and become 0, 1, 2, 3, which turns the
        // second list [2, 4, 3] into [1, 3, 0].
        Assert.Equal([new(0, 2, 0), new(1, 1, 0), new(0, 1, 0), new(1, 2, 0)], front.Vertices);
        Assert.Equal([0, 1, 2], front.GetIndices(0));
        Assert.Equal([1, 3, 0], front.GetIndices(1));
        Assert.Empty(front.GetIndices(2));
        Assert.Empty(back.Vertices);
        Assert.Equal(3, back.SubMeshCount);
        Assert.Equal(0, back.TriangleCount);
    }

    [Fact]
    public void Vertex_exactly_on_the_plane_counts_as_behind()
    {
        var source = new Mesh { Vertices = [new(0, 1, 0), new(1, 1, 0), new(0, 0, 0)] };
        source.SetIndices(0, [0, 1, 2]);

        MeshCutZ.Cut(source, Horizontal, 0, out var front, out var back);

        // Both crossings fall on the vertex on the plane: the front keeps the whole triangle plus a zero-area one.
        Assert.Equal(2, front.TriangleCount);
        Assert.Equal(0.5f, MeshChecks.Area(front), 6);
        // The back keeps the corner on the plane plus both crossings, and all three coincide at
        // the origin.
        Assert.Equal(1, back.TriangleCount);
        Assert.Equal(0f, MeshChecks.Area(back));
        Assert.All(back.Vertices, v => Assert.Equal(Vector3.Zero, v));
    }

    /// <summary>
    /// The mesh has two sub-meshes: cap number 2 adds a third, while 0 shares its list with
    /// existing faces.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(0, 2)]
    public void Caps_go_to_the_chosen_sub_mesh(int capSubMesh, int expectedSubMeshes)
    {
        var cube = TestMeshes.Cube(subMeshes: 2);
        MeshCutZ.Cut(cube, Horizontal, capSubMesh, out var front, out var back);

        foreach (var part in new[] { front, back })
        {
            Assert.Equal(expectedSubMeshes, part.SubMeshCount);
            // Sub-mesh 0 holds walls as well, so a cap triangle is told apart by having all three
            // corners at y = 0.
            var capTriangles = MeshChecks.Triangles(part, capSubMesh).Where(t => t.A.Y == 0 && t.B.Y == 0 && t.C.Y == 0);
            Assert.Equal(6, capTriangles.Count());
            Assert.Null(MeshChecks.ClosedProblem(part, 1e-5f));
        }
    }

    [Fact]
    public void Concave_loop_is_filled_without_triangles_outside_it()
    {
        var prism = TestMeshes.LPrism();
        MeshCutZ.Cut(prism, new Plane(Vector3.UnitZ, 0f), 1, out var front, out var back);

        foreach (var part in new[] { front, back })
        {
            var cap = MeshChecks.Triangles(part, 1).ToArray();
            Assert.NotEmpty(cap);
            // Areas add up without sign, so overlapping triangles would push the sum above the L's
            // 3 unit squares.
            Assert.Equal(3f, MeshChecks.Area(part, 1), 4);
            // A sliver's centre can lie on the outline itself, where the strict test below would
            // reject it.
            foreach (var t in cap.Where(t => MeshChecks.AreaNormal(t).Length() > 1e-6f))
            {
                var c = (t.A + t.B + t.C) / 3f;
                Assert.True(c.X is > 0 and < 2 && c.Y is > 0 and < 2 && !(c.X > 1 && c.Y > 1), $"cap triangle centred at {c} lies outside the L");
            }
        }
    }

    [Fact]
    public void Hole_along_the_cut_gives_an_open_chain_that_is_still_capped()
    {
        var openBox = TestMeshes.Cube(skipFrontFace: true);
        using var log = Log.Capture();
        MeshCutZ.Cut(openBox, Horizontal, 1, out var front, out var back);

        foreach (var part in new[] { front, back })
        {
            // Three faces give six cut edges and seven points; the fill closes the gap across the missing face.
            Assert.Equal(7, part.GetIndices(1).Distinct().Count());
            // 7 - 2 = 5 triangles. The closing line runs straight across the missing face, so the
            // cap still covers the full unit square.
            Assert.Equal(5 * 3, part.GetIndices(1).Length);
            Assert.Equal(1f, MeshChecks.Area(part, 1), 5);
        }
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Splitting_keeps_the_winding_of_every_triangle()
    {
        var cube = TestMeshes.Cube();
        // The lowest top corner lies at (0.5 - 0.15 - 0.225) / 1.137 = 0.11 along the normal, just
        // above the offset of 0.1, so the four top corners are in front and the four bottom ones
        // behind.
        var plane = new Plane(Vector3.Normalize(new Vector3(0.3f, 1f, -0.45f)), -0.1f);
        MeshCutZ.Cut(cube, plane, 1, out var front, out var back);

        foreach (var part in new[] { front, back })
        {
            var idx = part.GetIndices(0);
            for (var i = 0; i < idx.Length; i += 3)
            {
                var t = (part.Vertices[idx[i]], part.Vertices[idx[i + 1]], part.Vertices[idx[i + 2]]);
                var n = MeshChecks.AreaNormal(t);
                // The area normal of a sliver is too short to give a dependable direction. The
                // stored normal can serve as the reference because the vertices of a cube face
                // share it.
                if (n.Length() > 1e-6f)
                    Assert.True(Vector3.Dot(n, part.Normals![idx[i]]) > 0f, $"triangle {i / 3} turned over");
            }
            Assert.True(MeshChecks.Volume(part) > 0);
        }
    }

    [Fact]
    public void Crossing_points_blend_every_attribute_linearly_without_renormalising()
    {
        var source = new Mesh
        {
            Vertices = [new(0, 3, 0), new(0, -1, 0), new(1, -1, 0)],
            Uv = [new(0, 1), new(0, 0), new(1, 0)],
            Normals = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitY],
            Tangents = [new(1, 0, 0, 1), new(0, 0, 1, -1), new(0, 0, 1, -1)],
        };
        source.SetIndices(0, [0, 1, 2]);
        MeshCutZ.Cut(source, Horizontal, 1, out var front, out _);

        // The crossing on (0,3,0) -> (0,-1,0) lies at t = 0.75.
        var k = Array.IndexOf(front.Vertices, new Vector3(0, 0, 0));
        Assert.True(k >= 0);
        // Each value is 0.25 of the top vertex plus 0.75 of the lower one; the tangent's W gives
        // 0.25 x 1 + 0.75 x -1 = -0.5. The blended normal is shorter than 1, which shows that it
        // was not normalised again.
        Assert.Equal(new Vector2(0, 0.25f), front.Uv![k]);
        Assert.Equal(new Vector3(0.25f, 0.75f, 0), front.Normals![k]);
        Assert.Equal(new Vector4(0.25f, 0, 0.75f, -0.5f), front.Tangents![k]);
    }

    [Fact]
    public void Mesh_without_optional_attributes_is_cut_and_its_parts_carry_positions_only()
    {
        var cube = TestMeshes.Cube();
        // Only positions and indices are taken over; FlatShaded is set to see that the parts
        // inherit it.
        var bare = new Mesh { Vertices = cube.Vertices, FlatShaded = true };
        bare.SetIndices(0, cube.GetIndices(0));

        MeshCutZ.Cut(bare, Horizontal, 1, out var front, out var back);

        foreach (var part in new[] { front, back })
        {
            Assert.Null(part.Uv);
            Assert.Null(part.Normals);
            Assert.Null(part.Tangents);
            Assert.True(part.FlatShaded);
            Assert.Null(MeshChecks.ClosedProblem(part, 1e-5f));
        }
    }

    [Fact]
    public void Many_open_chains_need_more_cap_vertices_than_reserved_and_still_cap_safely()
    {
        // Seven standing "tents" of two triangles each: every tent's cut is an open chain of two edges and three
        // points, so the caps need 1.5 vertices per cut edge where 1 per edge is reserved.
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        // The tents stand 3 apart and are 2 wide, so their cut points never touch and the seven
        // chains stay separate.
        for (var k = 0; k < 7; k++)
        {
            var o = new Vector3(3 * k, 0, 0);
            var i = vertices.Count;
            vertices.AddRange([o + new Vector3(0, 1, 0), o + new Vector3(-1, -1, 0), o + new Vector3(0, -1, 1), o + new Vector3(1, -1, 0)]);
            indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        var tents = new Mesh { Vertices = [.. vertices], Uv = new Vector2[28], Normals = new Vector3[28], Tangents = new Vector4[28] };
        tents.SetIndices(0, [.. indices]);

        MeshCutZ.Cut(tents, Horizontal, 1, out var front, out var back);

        foreach (var part in new[] { front, back })
        {
            Assert.Equal(7 * 3, part.GetIndices(1).Length);
            // Indices must stay valid although more vertices were needed than reserved.
            Assert.All(part.GetIndices(1), i => Assert.InRange(i, 0, part.Vertices.Length - 1));
            Assert.All(part.GetIndices(1), i => Assert.Equal(0f, part.Vertices[i].Y));
        }
    }

    [Fact]
    public void Broken_index_list_is_refused_with_a_clear_error_and_the_next_cut_still_works()
    {
        var broken = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        broken.SetIndices(0, [0, 1, 5]);

        var error = Assert.Throws<ArgumentException>(() => MeshCutZ.Cut(broken, Horizontal, 1, out _, out _));
        Assert.Contains("past the mesh's 3 vertices", error.Message);

        // A second cut with a good mesh shows that the refused call left no state behind that
        // disturbs it.
        MeshCutZ.Cut(TestMeshes.Cube(), Horizontal, 1, out var front, out _);
        Assert.Null(MeshChecks.ClosedProblem(front, 1e-5f));
    }
}
