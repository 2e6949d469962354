/*
 * Covers two ways of breaking rock: a rock built from ready-made pieces that chip off and turn
 * into ore, and a whole mesh cut into pieces on demand. The first test rams the cracked rock with
 * the train, then tells a single piece twice that it was chipped. The other two place a block and
 * hand it a contact or a point directly; to break it again they destroy the old pieces and switch
 * the block back on. The last also shows that cut patterns are kept for a mesh until it changes.
 */
using System.Numerics;
using OreExpress.Engine.Rendering;
using OreExpress.Fracture;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.World;

public sealed class PreFracturedRockTests
{
    [Fact]
    public void Ramming_a_cracked_rock_chips_pieces_with_one_feedback_for_all_chips_and_each_chipped_piece_turns_into_ore_once()
    {
        var rig = new RamRig();
        var rock = rig.Scene.Spawn(OreRocks.Copper.Name + TemplateNames.CrackedSuffix, rig.Level.Transform, g => g.Transform.Position = new Vector3(5.2f, 0, -9f));
        var root = rock.GetComponent<ChippedFractureRoot>()!;
        var all = root.RemainingCount;
        rig.Host.RunFor(1.2f);
        rig.Drive(8f);

        Assert.True(rig.Until(() => root.RemainingCount < all, 3f));
        // Gives further pieces of the same ram time to come loose, since the wait above ends at
        // the first one.
        rig.Host.RunFor(0.5f);
        var chipped = all - root.RemainingCount;
        Assert.True(chipped >= 2, $"only {chipped} piece came loose");
        // The ram's own feedback, and one for all the chips inside the pieces' cooldown.
        Assert.Equal(2, rig.Effect("hit"));

        // Input and speed are both cleared, so the train does not go on ramming while the chipped
        // pieces turn into ore.
        rig.Game.Manager.Joystick!.ExternalInput = null;
        rig.Player.currentSpeed = 0;
        rig.Host.RunFor(1.5f);
        // The loose pieces are counted afresh, because more may have come off since chipped was
        // taken.
        Assert.Equal(all - root.RemainingCount, rig.Scene.FindComponents<Resource>().Count);

        // A piece told twice that it was chipped still makes its ore once.
        var other = rig.Scene.Spawn(OreRocks.Copper.Name + TemplateNames.CrackedSuffix, rig.Level.Transform, g => g.Transform.Position = new Vector3(-4f, 0, -16f));
        rig.Host.RunFor(1.2f);
        var piece = other.GetComponentsInChildren<FragmentResource>().First();
        var touch = rig.ContactWith(piece.GameObject);
        piece.GetComponent<FracturePiece>()!.Chip(touch, Vector3.UnitY);
        piece.OnChipped(touch);
        // Counted after both calls, because the ore appears only some time later: a piece that
        // answered each call would give two more here, not one.
        var before = rig.Scene.FindComponents<Resource>().Count;
        rig.Host.RunFor(1.2f);
        Assert.Equal(before + 1, rig.Scene.FindComponents<Resource>().Count);
        Assert.True(piece.IsDestroyed);
    }

    [Fact]
    public void A_handed_contact_fractures_a_fracturable_mesh_at_the_contact_and_sends_its_pieces_off()
    {
        var rig = new RamRig();
        var block = rig.Block(new Vector3(-4, 0.5f, -16), body: false);
        var stone = Engine.Rendering.MeshBuilders.Primitives.Icosphere(0.6f, 2, 0.1f, seed: 5);
        block.AddComponent<MeshRenderer>(r => r.Mesh = stone);
        var geometry = block.AddComponent<FracturableGeometry>(g => g.pieceCount = 6);
        var collision = block.AddComponent<CollisionFracture>();
        var fractured = 0;
        geometry.onFractured.Add(_ => fractured++);
        // The contact is a kept record whose probe is already destroyed, so the same one can be
        // handed over several times, even after the block has been broken and restored.
        var touch = rig.ContactWith(block);

        collision.HandleContact(touch);
        // The first call has already broken the block and switched it off, so this one must not
        // raise the count to 2.
        collision.HandleContact(touch);

        Assert.Equal(1, fractured);
        Assert.Equal(6, geometry.Pieces.Count);
        Assert.False(block.ActiveSelf);
        // The pieces' velocities are read only after a physics step.
        rig.Host.Step();
        Assert.All(geometry.Pieces, p => Assert.True(p.Velocity.Length() > 0.1f, "a piece did not move"));
        // No mass is set in this test, so the default total of 1 is shared out among the six
        // pieces.
        Assert.Equal(1f, geometry.Pieces.Sum(p => p.Mass), 3);
        Assert.All(geometry.Pieces, p => Assert.Same(geometry.PiecesRoot!.Transform, p.Transform.Parent));

        // Grown back, it fractures anew.
        rig.Scene.DestroyNow(geometry.PiecesRoot!);
        // Switching the block on again is what lets the same contact break it a second time.
        block.SetActive(true);
        collision.HandleContact(touch);
        Assert.Equal(2, fractured);
    }

    [Fact]
    public void A_mesh_shattered_again_and_again_cuts_three_patterns_and_then_reuses_them_whole()
    {
        var rig = new RamRig();
        var block = rig.Block(new Vector3(-4, 0.5f, -16), body: false);
        var stone = Engine.Rendering.MeshBuilders.Primitives.Icosphere(0.6f, 2, 0.1f, seed: 5);
        block.AddComponent<MeshRenderer>(r => r.Mesh = stone);
        var geometry = block.AddComponent<FracturableGeometry>(g =>
        {
            g.pieceCount = 5;
            g.mass = 2f;
        });
        var patterns = new List<Mesh[]>();
        for (var shatter = 0; shatter < 8; shatter++)
        {
            // The point moves 0.3 along x each round, up to 2.1 in the last, far outside the
            // stone. The later rounds must still reuse a pattern, so reuse does not depend on the
            // point.
            Assert.True(geometry.Fracture(block.Transform.Position + new Vector3(0.3f * shatter, 0.2f, 0)));
            var meshes = geometry.Pieces.Select(p => p.GetComponent<MeshRenderer>()!.Mesh!).ToArray();
            Assert.Equal(5, meshes.Length);
            Assert.Equal(2f, geometry.Pieces.Sum(p => p.Mass), 3);
            // Up to this count, a round may not share a single mesh with an earlier one. After it,
            // the meshes must equal one earlier round's set, piece for piece and in the same
            // order.
            if (shatter < FractureCache.Variants)
            {
                Assert.DoesNotContain(patterns, p => p.Intersect(meshes).Any());
                patterns.Add(meshes);
            }
            else
                Assert.Contains(patterns, p => p.SequenceEqual(meshes));
            rig.Scene.DestroyNow(geometry.PiecesRoot!);
            block.SetActive(true);
        }
        // The source mesh changed in place: its kept patterns no longer stand for it.
        stone.Vertices = [.. stone.Vertices.Select(v => v * 1.1f)];
        // Called after the vertices are replaced: the mesh object is still the same one, so this
        // call marks its shape as new.
        stone.MarkChanged();
        Assert.True(geometry.Fracture(block.Transform.Position));
        Assert.DoesNotContain(patterns, p => p.Intersect(geometry.Pieces.Select(b => b.GetComponent<MeshRenderer>()!.Mesh!)).Any());
    }
}
