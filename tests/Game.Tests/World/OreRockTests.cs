/*
 * Checks what a rammed ore rock does: how many pieces it throws and from where, and whether and
 * how it comes back. The helpers build a rock from plain parts in a RamRig, and Ram starts the
 * rock's collision routine directly instead of driving the train into it. The tests then run the
 * host until the pieces are out or the regrowth is over, and inspect the scene. Several first wait
 * 1.2 seconds, because a rock left alone has its body frozen by then.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;

namespace OreExpress.Game.Tests.World;

public sealed class OreRockTests
{
    private static readonly Mesh stone = Primitives.Icosphere(1f, 2, 0.1f, seed: 2);
    private static readonly Vector3 Spot = new(-4f, 0f, -16f);

    /// <summary>
    /// Registers the template on first use and finds it again afterwards, so several rocks in one
    /// rig share it.
    /// </summary>
    private static Template Piece(RamRig rig) => rig.Scene.Templates.TryGet("TestPiece", out var t) ? t : rig.Scene.Templates.Add("TestPiece", root =>
    {
        root.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        root.AddComponent<RigidBody>(b => b.Mass = 0.3f);
        root.AddComponent<Resource>();
    });

    /// <summary>A rock at <paramref name="position"/> in <paramref name="parent"/>; with <paramref name="fragments"/> it breaks into exactly that many.</summary>
    private static ResourceContainer Rock(RamRig rig, Vector3 position, int fragments = 0, IntPair? count = null, float regenerate = 10f, Transform? parent = null)
    {
        var go = rig.Scene.CreateObject("TestRock", parent ?? rig.Level.Transform);
        // The position is local, so a rock under a moved parent does not stand at the given point
        // in the world.
        go.Transform.LocalPosition = position;
        go.AddComponent<RigidBody>(b => b.Mass = 5f);
        var part = rig.Scene.CreateObject("Stone", go.Transform);
        part.Transform.LocalPosition = new Vector3(0, 1f, 0);
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = stone;
            r.Material = new Material("stone");
        });
        part.AddComponent<MeshCollider>(c => c.Mesh = stone);
        // The upper end is exclusive: 3 gives the pair (3, 4), which can only yield 3. With 0 the
        // rock gets no Breakable at all.
        if (fragments > 0)
            go.AddComponent<Breakable>(b => (b.fragmentCountMin, b.fragmentCountMax) = (fragments, fragments + 1));
        var piece = Piece(rig);
        return go.AddComponent<ResourceContainer>(c =>
        {
            c.resources = [piece];
            c.resourceCount = count ?? new IntPair(5, 5);
            c.regenerateTime = regenerate;
        });
    }

    private static List<Resource> Pieces(RamRig rig) => rig.Scene.FindComponents<Resource>();

    private static void Ram(RamRig rig, ResourceContainer rock, float force = 2f)
    {
        var touch = rig.ContactWith(rock.GameObject);
        // The routine is started on the player, which stays active when the rock is switched off.
        rig.Player.StartRoutine(rock.CoOnCollide(rig.Player, Vector3.Normalize(new Vector3(1, 0.4f, 0)), force, touch));
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(8, 0)]
    public void Five_pieces_take_the_fragments_places_first_and_the_rest_come_from_the_centre(int fragments, int fromCentre)
    {
        var rig = new RamRig();
        var rock = Rock(rig, Spot, fragments);
        rig.Host.RunFor(1.2f);
        Ram(rig, rock);
        Assert.Equal(fragments, rock.fragments!.Count);
        // Copied now, because the rock's own list is empty once the pieces have taken over.
        var made = rock.fragments.ToList();

        Assert.True(rig.Until(() => Pieces(rig).Count > 0, 2f));
        var centre = rock.Transform.Position;
        Assert.Equal(5, Pieces(rig).Count);
        // Pieces within 0.7 of the centre count as coming from it. Five pieces on 3 fragments
        // leave 2 for the centre; on 8 fragments they leave none.
        Assert.Equal(fromCentre, Pieces(rig).Count(p => Vector3.Distance(p.Transform.Position, centre) < 0.7f));
        rig.Host.Step();
        // Gone from the world: parked in the fragment pool, switched off (or destroyed).
        Assert.All(made, f => Assert.True(f.GameObject.IsDestroyed || !f.GameObject.ActiveInHierarchy));
        Assert.Empty(rock.fragments);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(2, 4, 2, 4)]
    public void The_piece_count_is_drawn_from_the_inclusive_range(int x, int y, int least, int most)
    {
        var rig = new RamRig();
        var seen = new HashSet<int>();
        for (var i = 0; i < 8; i++)
        {
            // A negative regrowth time keeps the earlier rocks from coming back among the later
            // ones.
            var rock = Rock(rig, Spot + new Vector3(0, 0, i * 0.01f), count: new IntPair(x, y), regenerate: -1);
            // Pieces of earlier rocks stay in the scene, so each draw is the growth in the total.
            var before = Pieces(rig).Count;
            Ram(rig, rock);
            rig.Host.RunFor(1f);
            seen.Add(Pieces(rig).Count - before);
        }
        Assert.Equal(least, seen.Min());
        // For (2, 4) the eight draws have to include both a 2 and a 4, which shows that both ends
        // can be drawn.
        Assert.Equal(most, seen.Max());
    }

    [Fact]
    public void The_ore_table_count_sets_every_hit_and_a_rock_regrown_from_its_template_throws_as_many()
    {
        var rig = new RamRig();
        // Declared before it is assigned so that the build action can name the template itself.
        // The action reads it when a rock is spawned, after Add has returned.
        Template? template = null;
        template = rig.Scene.Templates.Add("TestRegrowingRock", root =>
        {
            var rock = Rock(rig, Vector3.Zero, count: new IntPair(2, 9), regenerate: 0.5f, parent: root.Transform);
            // This inner rock only lends its resource list. Being inactive, it is also passed over
            // by the search for the regrown rock below.
            rock.GameObject.SetActive(false);
            root.AddComponent<ResourceContainer>(c =>
            {
                c.resources = rock.resources;
                c.resourceCount = new IntPair(2, 9);
                c.regeneratePrefab = template;
                c.regenerateTime = 0.5f;
            });
            root.AddComponent<RigidBody>();
            root.AddComponent<SphereCollider>(c => c.Radius = 1f);
            root.AddComponent<TestLock>();
        });
        var first = rig.Scene.Spawn(template, rig.Level.Transform, g => g.Transform.Position = Spot + Vector3.UnitY).GetComponent<ResourceContainer>()!;
        // Replaces the template's range (2, 9) with (7, 7). The regrown rock is spawned from the
        // template, so it has to be given the 7 again.
        first.SetFromMasterData(7);
        rig.Host.RunFor(1.2f);
        Ram(rig, first);
        rig.Host.RunFor(1f);
        Assert.Equal(7, Pieces(rig).Count);

        // A rock with a regrowth template is destroyed and replaced by a new one, not switched
        // back on.
        Assert.True(rig.Until(() => first.IsDestroyed, 2f));
        var regrown = rig.Level.GameObject.GetComponentsInChildren<ResourceContainer>().Single(c => c.regeneratePrefab == template);
        Assert.Equal(new IntPair(7, 7), regrown.resourceCount);
        // Leaves time for the new rock to grow to full size before its scale is compared.
        rig.Host.RunFor(0.6f);
        Assert.Equal(1, regrown.GetComponent<TestLock>()!.inits);
        Assert.Equal(first.initialScale, regrown.Transform.LocalScale);
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, true)]
    public void A_rock_never_comes_back_with_a_negative_regrowth_time_and_comes_back_at_once_with_zero(float time, bool back)
    {
        var rig = new RamRig();
        var rock = Rock(rig, Spot, regenerate: time);
        rig.Host.RunFor(1.2f);
        Ram(rig, rock);
        // The knocked-over rock is switched off after the train's delay; pieces come out at the same moment.
        Assert.True(rig.Until(() => Pieces(rig).Count == 5, 2f));
        rig.Host.RunFrames(1);
        Assert.Equal(back, rock.GameObject.ActiveSelf);
        Assert.Equal(!back, rock.isCollided);
        // Twenty seconds would show a late regrowth if a negative time were taken as a short wait.
        rig.Host.RunFor(20f);
        Assert.Equal(back, rock.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_rock_of_a_level_that_slid_in_regrows_where_it_stood_and_only_once_per_regrowth()
    {
        var rig = new RamRig();
        var holder = rig.Scene.CreateObject("SlidingLevel");
        holder.Transform.Position = new Vector3(20, 0, 0);
        var rock = Rock(rig, Spot, parent: holder.Transform, regenerate: 1f);
        // The rock was created at x = 16 and slides to x = -4 with its parent. It must regrow at
        // the second place, not where it was created.
        holder.Transform.Position = Vector3.Zero;
        rig.Host.RunFor(1.2f);
        var stood = rock.Transform.Position;
        Ram(rig, rock);
        // The second hit comes while the first is still being handled and must add nothing: five
        // pieces, not ten.
        Ram(rig, rock);
        rig.Host.RunFor(1f);
        Assert.Equal(5, Pieces(rig).Count);

        Assert.True(rig.Until(() => rock.GameObject.ActiveSelf && !rock.isCollided, 3f));
        Assert.True(Vector3.Distance(stood, rock.Transform.Position) < 0.05f, $"regrew at {rock.Transform.Position}, stood at {stood}");
        rig.Host.RunFor(0.6f);
        Assert.Equal(rock.initialScale, rock.Transform.LocalScale);
    }

    [Fact]
    public void A_rock_rammed_within_a_second_of_being_switched_on_is_not_frozen_in_mid_air()
    {
        var rig = new RamRig();
        var rock = Rock(rig, Spot);
        var body = rock.GetComponent<RigidBody>()!;
        rig.Host.RunFor(0.3f);
        // The hit lands at 0.3 seconds, before the freeze is due. By 1.2 seconds that moment has
        // passed, and the body must still be free to fall.
        Ram(rig, rock, force: 20f);
        rig.Host.RunFor(0.9f);
        Assert.Equal(BodyConstraints.None, body.Constraints);

        // An untouched rock serves as the counterpart and shows that the freeze does happen within
        // 1.1 seconds.
        var resting = Rock(rig, Spot + new Vector3(3, 0, 0));
        rig.Host.RunFor(1.1f);
        Assert.Equal(BodyConstraints.FreezeAll, resting.GetComponent<RigidBody>()!.Constraints);
    }

    [Fact]
    public void Pieces_thrown_at_speed_5_pop_up_and_never_sink_into_the_ground()
    {
        var rig = new RamRig();
        var rock = Rock(rig, Spot, count: new IntPair(12, 12));
        rig.Host.RunFor(1.2f);
        Ram(rig, rock, force: rig.Player.RamForce(5f));
        Assert.True(rig.Until(() => Pieces(rig).Count == 12, 2f));
        var pieces = Pieces(rig);
        // Looked at as soon as the pieces appear, before gravity has had time to turn them
        // downwards.
        Assert.All(pieces, p => Assert.True(p.GetComponent<RigidBody>()!.Velocity.Y >= 0f, "a piece was pushed downwards"));
        for (var i = 0; i < 100; i++)
        {
            rig.Host.Step();
            // The margin of 0.05 allows for slight overlap with the ground while a piece rests on
            // it.
            Assert.All(pieces, p => Assert.True(p.Transform.Position.Y > -0.05f, $"a piece sank to {p.Transform.Position}"));
        }
    }
}
