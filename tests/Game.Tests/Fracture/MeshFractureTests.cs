/*
 * Fractures several source meshes with a fixed random seed and checks each piece for closedness,
 * outward winding and submesh count. The volumes are then summed and compared with the source's,
 * which can reveal lost or doubled material that no check on a single piece would show.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Fracture;
using OreExpress.Game.Tests.MeshCut;

namespace OreExpress.Game.Tests.Fracture;

public sealed class MeshFractureTests
{
    public static TheoryData<string, int> Cases => new()
    {
        { "rock", 8 },
        { "rock", 3 },
        { "cube", 6 },
        { "lumpy", 5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pieces_are_closed_consistently_wound_and_their_volumes_add_up(string shape, int count)
    {
        var source = shape switch
        {
            "rock" => Primitives.Icosphere(1.2f, 3, 0.2f, seed: 4),
            "cube" => TestMeshes.Cube(),
            _ => Primitives.Icosphere(1f, 2, 0.45f, seed: 12),
        };
        var pieces = MeshFracture.Fracture(source, new Vector3(0.5f, 0.2f, -0.3f), count, new GameRandom(7), source.SubMeshCount);

        Assert.Equal(count, pieces.Count);
        var whole = MeshChecks.Volume(source);
        var sum = 0.0;
        foreach (var piece in pieces)
        {
            Assert.Null(MeshChecks.ClosedProblem(piece, 1e-5f));
            var v = MeshChecks.Volume(piece);
            Assert.True(v > 0, "a piece faces inwards or is empty");
            // The last argument to Fracture was the source's submesh count, the first index the
            // source does not use; each piece has exactly that one submesh more.
            Assert.Equal(source.SubMeshCount + 1, piece.SubMeshCount);
            Assert.Equal(v, MeshFracture.VolumeAndCentroid(piece).Volume, 4);
            sum += v;
        }
        // The tolerance grows with the mesh: a volume of 8 may be off by 0.0008.
        Assert.Equal(whole, sum, whole * 1e-4);
    }
}
