/*
 * Builds the first level by hand as one LevelFile: Build starts a draft, adds objects to it in
 * turn and returns it. Shores, walkable outlines and positions are literal numbers, with no random
 * draws in this class. Small helpers place what repeats: islets, the causeways that join them,
 * speed gates, creatures and named rocks. Islet shores are relative to the islet's centre while
 * the walk outlines are in world coordinates, so moving an islet means changing its Islet call,
 * its walk array and each causeway that touches it, along with whatever stands on it.
 */
using OreExpress.Engine.Content;
using static OreExpress.Templates.TemplateNames;

namespace OreExpress.Tools.LevelMaker;

/// <summary>
/// The first level, Sunny Island: the home island with its waypoints, the recycle point and the workshop, seven
/// islets on north-south causeways behind gates of 10 to 28, rock fields in the zones, and the finish behind 17.
/// </summary>
internal static class Level01
{
    public const string File = "level01.json";

    /// <summary>
    /// Objects refer to each other by the string ids given to Add and Place: "train" is named again
    /// by the camera and "workshop" by its own events, so renaming an id means renaming its uses
    /// too.
    /// </summary>
    public static LevelFile Build()
    {
        var level = Draft.NewLevel("Sunny Island", agentRadius: 1.2f);
        level.Add(Water, "water");
        // The home island stands at the origin, so its outline reads the same in local and world
        // coordinates. That is why the causeways below take HomeShore as it is but pass islet
        // shores through At.
        level.Add(Island, "island").With("IslandShape.outline", LevelValue.Points(HomeShore));
        // The walkable area is handed over apart from the shore, and nothing here derives one from
        // the other: a change to HomeShore needs a matching change to HomeWalk.
        level.Walk(HomeWalk, HomeHoles);
        level.Place(Train, 0, -9, 90, "train");
        // Both references go by the id "train" and name its "Locomotive", so the camera follows
        // and looks at the same object.
        level.Add(GameplayCamera, "camera")
            .With("VirtualCamera.Follow", LevelValue.Ref("train", "Locomotive"))
            .With("VirtualCamera.LookAt", LevelValue.Ref("train", "Locomotive"));
        // The thirteen obstacles from here to the pond stand in the same order as the outlines in
        // HomeHoles and share their centres. Moving one means shifting its hole by the same
        // amount: the first hole surrounds (-6, 6), this tree.
        level.Place(PineTree, -6, 6, 0);
        level.Place(RoundTree, 7, 5, 40);
        level.Place(PineTree, 2, -4, 10);
        level.Place(Boulder, -8, -5, 70);
        level.Place(PineTree, -18.86, 7.72, 0);
        level.Place(RoundTree, -19, -11, 30);
        level.Place(PineTree, 19.72, -7.72, 20);
        level.Place(Boulder, 21, 10, 15);
        level.Place(RoundTree, 5.7, 17.1, 0);
        level.Place(PineTree, -8, -17, 0);
        level.Place(Boulder, -23.46, -0.9, 50);
        level.Place(PineTree, 28, 1, 0);
        // The pond is stretched more along X than along Z, and its hole follows: it reaches 4.6
        // from the centre along X but 3.6 along Z. Changing the scale calls for a new hole.
        level.Place(Pond, 10, -9).Scaled(3.2, 1, 2.4);
        // Bushes have no outline in HomeHoles, so they can be moved without touching the walkable
        // area.
        level.Place(Bush, -14, 2);
        level.Place(Bush, 15, -2);
        level.Place(Bush, -3, 14);
        level.Place(Bush, 3, -14);
        level.Place(Bush, -15, -6);
        level.Place(Bush, 16, 14);
        // The array index gives both the name and the order: entry 0 becomes Waypoint0 with order
        // 0 at (17.3, 2.09), and the last becomes Waypoint7. Inserting an entry renumbers all
        // those after it.
        for (var i = 0; i < Waypoints.Length; i++)
            level.Place(Waypoint, Waypoints[i].X, Waypoints[i].Z).Named($"Waypoint{i}").With("Waypoint.order", LevelValue.Number(i));
        // Staying in the yard unloads too: ore rammed inside it must not wait for the train to leave and come back.
        level.Place(RecyclePoint, -2.86, -19.5, 0, "recycle")
            .On("onVolumeEnter", "root", "RecycleResources")
            .On("onVolumeStay", "root", "RecycleResources");
        // Enter and exit are wired as a pair, and both target the workshop itself through the id
        // given on this line.
        level.Place(UpgradeStation, 12.5, 14.5, 180, "workshop")
            .On("onVolumeEnter", "workshop", "TrainEntered")
            .On("onVolumeExit", "workshop", "TrainLeft");
        // The centre given here comes back in the At calls of the causeways: (8, -52) is used
        // again for CausewaySouth and CausewayFarSouth. The values must agree, or a causeway is
        // shaped against a shore that is not where the islet stands.
        Islet(level, "IsletSouth", 8, -52, SouthShore, SouthWalk);
        Islet(level, "IsletFarSouth", 8, -95, FarSouthShore, FarSouthWalk);
        Islet(level, "IsletNorth", -14, 48, NorthShore, NorthWalk);
        Islet(level, "IsletNorthEast", 20, 52, NorthEastShore, NorthEastWalk);
        Islet(level, "IsletSouthEast", 30, -38, SouthEastShore, SouthEastWalk);
        Islet(level, "IsletSouthWest", -31, -50, SouthWestShore, SouthWestWalk);
        Islet(level, "IsletFarNorth", -14, 90, FarNorthShore, FarNorthWalk);
        // The shores follow the z values: the first belongs to the island at the lower z, the
        // second to the one at the higher. Both ends run on into the islands' walkable areas, so
        // the surfaces overlap. Here the strip starts at -45, while SouthWalk reaches up to -42.97
        // at x = 8, an overlap of about two.
        Causeway(level, "CausewaySouth", 8, -45, -14, At(SouthShore, 8, -52), HomeShore);
        // This causeway joins two islets and does not touch home, so a train going this way to the
        // far south passes the gate of 10 and then the one of 12.
        Causeway(level, "CausewayFarSouth", 8, -89, -59, At(FarSouthShore, 8, -95), At(SouthShore, 8, -52));
        Causeway(level, "CausewayNorth", -12, 14, 40, HomeShore, At(NorthShore, -14, 48));
        Causeway(level, "CausewayNorthEast", 19, 16, 45, HomeShore, At(NorthEastShore, 20, 52));
        Causeway(level, "CausewaySouthEast", 26, -35, -3, At(SouthEastShore, 30, -38), HomeShore);
        Causeway(level, "CausewaySouthWest", -25.5, -46, -14, At(SouthWestShore, -31, -50), HomeShore);
        // The far north likewise hangs on the north islet: the way there leads through the gate of
        // 14 and then the one of 28.
        Causeway(level, "CausewayFarNorth", -14, 56, 84, At(NorthShore, -14, 48), At(FarNorthShore, -14, 90));
        // Each causeway has one gate, at the causeway's own x and near the middle of its length:
        // this one stands at -31 on a strip from -45 to -14. The positions are not derived, so a
        // causeway that moves leaves its gate behind.
        Gate(level, 10, 8, -31);
        Gate(level, 12, 8, -74);
        Gate(level, 14, -12, 27);
        Gate(level, 17, 19, 30);
        Gate(level, 20, 26, -19);
        Gate(level, 24, -25.5, -30);
        Gate(level, 28, -14, 70);
        // The home island's piglet is one a starting train (top speed 8) can beat: it flees and pays for a knock.
        Creature(level, Piglet, 8, -14, -18, 300);
        Creature(level, Piglet, 10, 4, -50, 60);
        // The first islet's frog asks for the next top speed: the first chase comes behind the first gate.
        Creature(level, Frog, 12, 13, -55, 60);
        // From here on each creature asks for the same speed as the gate of the islet it stands
        // on, so a train fast enough to get in can also knock it over. Changing a gate's speed
        // calls for the same change here.
        Creature(level, Frog, 12, 5, -95, 0);
        Creature(level, Piglet, 12, 12, -98, 300);
        Creature(level, Frog, 14, -18, 50, 60);
        Creature(level, Piglet, 14, -9, 45, 300);
        Creature(level, Bear, 17, 21, 53, 300);
        Creature(level, Frog, 20, 31, -40, 120);
        Creature(level, Piglet, 20, 28, -35, 240);
        Creature(level, Bear, 24, -31, -52, 300);
        Creature(level, Bear, 28, -16, 92, 240);
        Creature(level, Frog, 28, -10, 88, 300);
        // This second camera is added inactive, which leaves the one following the train in charge
        // at the start.
        level.Add(NavigationCamera, "navigationCamera").Inactive();
        // Rocks on the home island are placed directly and get no zone name; those on the islets
        // go through ZoneRock further down.
        level.Place(RockCopper, 11, -1.9, 20);
        level.Place(RockCopper, -5.6, -12.6, 140);
        // South of the start with a few metres of run-up, beside the recycle yard: a new player's first press of
        // "down" rams it and the ore lands while the train stands at the yard. Closer, the turn put the nose on it
        // before the train had any speed.
        level.Place(RockCopper, 1, -15.6, 70);
        level.Place(RockCopperCracked, 7.4, 10.6, 30);
        level.Place(RockIron, 18.5, 7.5, 60);
        level.Place(RockSilver, -4.3, 8.6, 10);
        level.Place(RockGold, -18.5, 3.5, 200);
        level.Place(RockCrystal, -6.5, -8.6, 0);
        level.Place(RockIronCracked, -13.5, 10.5, 90);
        level.Place(Crate, -3.5, -5.6, 15);
        level.Place(Crate, -4.9, -6.3, 40);
        level.Place(Barrel, -2.3, -6.5, 0);
        level.Place(Fence, 19.5, 0.2, 80);
        level.Place(Hut, 24, 5, -30);
        level.Place(Barrel, 21.6, 7.4, 0);
        level.Place(Crate, 22, 8.6, 25);
        level.Place(Crate, -11.5, -14.5, 10);
        level.Place(Barrel, -13, -13.4, 0);
        // Ore gets richer with the gates: iron behind 10 and 12, silver behind 14, silver and gold
        // behind 17, gold behind 20, gold and crystal behind 24, and crystal alone behind 28.
        // Positions are world coordinates, so this rock lies 5 east and 4 north of the islet's
        // centre at (8, -52).
        ZoneRock(level, RockIron, "South", 13, -48, 45);
        ZoneRock(level, RockIron, "South", 4, -56, 0);
        ZoneRock(level, RockIronCracked, "South", 8, -46, 200);
        ZoneRock(level, RockIron, "South", 2, -53, 290);
        ZoneRock(level, RockIron, "FarSouth", 13, -91, 0);
        ZoneRock(level, RockIron, "FarSouth", 4, -99, 45);
        ZoneRock(level, RockIron, "FarSouth", 8, -89, 45);
        ZoneRock(level, RockSilver, "North", -9, 52, 0);
        ZoneRock(level, RockSilver, "North", -18, 44, 0);
        ZoneRock(level, RockSilver, "North", -14, 54, 290);
        ZoneRock(level, RockSilver, "NorthEast", 25, 56, 45);
        ZoneRock(level, RockSilver, "NorthEast", 16, 48, 290);
        ZoneRock(level, RockGold, "NorthEast", 20, 58, 90);
        ZoneRock(level, RockGold, "SouthEast", 35, -34, 45);
        ZoneRock(level, RockGold, "SouthEast", 26, -42, 0);
        ZoneRock(level, RockGold, "SouthEast", 30, -32, 90);
        ZoneRock(level, RockGold, "SouthWest", -26, -46, 135);
        ZoneRock(level, RockGold, "SouthWest", -35, -54, 290);
        ZoneRock(level, RockCrystal, "SouthWest", -31, -44, 90);
        ZoneRock(level, RockCrystal, "FarNorth", -9, 94, 90);
        ZoneRock(level, RockCrystal, "FarNorth", -18, 86, 135);
        ZoneRock(level, RockCrystal, "FarNorth", -14, 96, 90);
        level.Add(LevelLook, "look");
        level.Add(LevelMusic, "music")
            .With("LevelMusic.clip", LevelValue.Text("music_loop_1"));
        // The finish stands 3 north of the north-east islet's centre, (20, 52), which puts it
        // behind the gate of 17. Entering its volume calls Complete on "root".
        level.Place(FinishStation, 20, 55, 180, "finish")
            .On("onVolumeEnter", "root", "Complete");
        return level;
    }

    /// <summary>
    /// The two outlines use different coordinates: the shore is relative to (x, z) and moves with
    /// the islet, but the walk is already in world coordinates and stays where it is when x or z
    /// changes.
    /// </summary>
    private static void Islet(LevelFile level, string name, double x, double z, (double X, double Z)[] shore, (double X, double Z)[] walk)
    {
        level.Place(Island, x, z).Named(name).With("IslandShape.outline", LevelValue.Points(shore));
        level.Walk(walk);
    }

    /// <summary>
    /// A causeway ten wide at <paramref name="x"/> from <paramref name="z0"/> to <paramref name="z1"/>, walkable six
    /// wide, between the islands of <paramref name="shore0"/> and <paramref name="shore1"/> (world coordinates).
    /// </summary>
    private static void Causeway(LevelFile level, string name, double x, double z0, double z1, (double X, double Z)[] shore0, (double X, double Z)[] shore1)
    {
        // Needs z0 below z1, since half is used as a positive length. For CausewaySouth, from -45
        // to -14, it is 15.5, which puts the centre at z = -29.5.
        var half = (z1 - z0) / 2;
        // The 5 is half the causeway's width, so CausewaySouth at x = 8 spans 3 to 13 before its
        // mouths are shaped to the two shores.
        level.Place(Island, x, z0 + half).Named(name).With("IslandShape.outline", LevelValue.Points(CausewayMouths.Outline(x, z0, z1, 5, shore0, shore1)));
        // The strip keeps 2 clear of the causeway's edge on either side: for x = 8 it runs from 5
        // to 11. Its corners go round in the same direction as the walk arrays.
        level.Walk([(x - 3, z0), (x + 3, z0), (x + 3, z1), (x - 3, z1)]);
        // The 3 and 5 repeat the half-widths used for the strip and the outline just above; change
        // them together, or the mouths no longer fit the causeway.
        CausewayMouths.Add(level, x, z0, z1, 3, 5, shore0, shore1);
    }

    // An islet's shore, given around its centre, in world coordinates.
    private static (double X, double Z)[] At((double X, double Z)[] shore, double x, double z) => [.. shore.Select(p => (p.X + x, p.Z + z))];

    /// <summary>
    /// The speed sets both the lock and the name, so 10 gives "Gate10". Names stay distinct as long
    /// as no two gates ask for the same speed.
    /// </summary>
    private static void Gate(LevelFile level, int speed, double x, double z) =>
        level.Place(SpeedGate, x, z).Named($"Gate{speed}").Locked(speed);

    /// <summary>A creature that only a train of <paramref name="speed"/> or more can knock over.</summary>
    private static void Creature(LevelFile level, string template, int speed, double x, double z, double yaw) =>
        level.Place(template, x, z, yaw).Named($"{template}{speed}").Locked(speed);

    /// <summary>
    /// The zone goes into the name alone and has no effect on where the rock lands. Several rocks
    /// share a name, as the three plain iron ones on the south islet do, so a name does not
    /// identify a single rock.
    /// </summary>
    private static void ZoneRock(LevelFile level, string template, string zone, double x, double z, double yaw) =>
        level.Place(template, x, z, yaw).Named($"{template} {zone}");

    /// <summary>
    /// Points run from the +X side round towards +Z, and the first is not repeated at the end.
    /// These are world coordinates too, because the island is centred on the origin.
    /// </summary>
    private static readonly (double X, double Z)[] HomeShore =
    [
        (36.08, 0), (35.69, 7.65), (30.82, 14.24), (23.38, 18.71),
        (15.38, 21.31), (7.66, 22.86), (0, 23.64), (-7.76, 23.16),
        (-15.02, 20.81), (-20.81, 16.65), (-24.78, 11.44), (-27.53, 5.9),
        (-29.83, 0), (-31.42, -6.74), (-30.82, -14.24), (-26.51, -21.21),
        (-18.51, -25.64), (-8.8, -26.27), (-0.0, -23.64), (6.61, -19.74),
        (11.89, -16.48), (17.69, -14.15), (24.78, -11.44), (31.8, -6.82),
    ];

    /// <summary>
    /// Each point pairs with the one at the same index in HomeShore, drawn in towards the centre:
    /// (36.08, 0) becomes (33.08, 0) and (0, 23.64) becomes (0, 21.24). That margin keeps the
    /// walkable edge off the shoreline.
    /// </summary>
    private static readonly (double X, double Z)[] HomeWalk =
    [
        (33.08, 0), (32.79, 7.03), (28.23, 13.04), (21.26, 17.01),
        (13.88, 19.23), (6.88, 20.54), (0, 21.24), (-6.98, 20.84),
        (-13.52, 18.73), (-18.69, 14.95), (-22.18, 10.24), (-24.63, 5.28),
        (-26.83, 0), (-28.52, -6.11), (-28.23, -13.04), (-24.39, -19.51),
        (-17.01, -23.56), (-8.02, -23.95), (-0.0, -21.24), (5.84, -17.43),
        (10.39, -14.4), (15.56, -12.45), (22.18, -10.24), (28.9, -6.2),
    ];

    /// <summary>
    /// One closed outline for each obstacle, in world coordinates and in the order Build places
    /// them. Trees and boulders get eight points on a circle, 2.5 from the centre for a pine, 2.6
    /// for a boulder and 2.7 for a round tree; the pond, last, gets twelve on an ellipse.
    /// </summary>
    private static readonly IEnumerable<(double X, double Z)>[] HomeHoles =
    [
        [
            (-3.61, 6.74), (-4.83, 8.21), (-6.74, 8.39), (-8.21, 7.17),
            (-8.39, 5.26), (-7.17, 3.79), (-5.26, 3.61), (-3.79, 4.83),
        ],
        [
            (9.58, 5.8), (8.26, 7.39), (6.2, 7.58), (4.61, 6.26),
            (4.42, 4.2), (5.74, 2.61), (7.8, 2.42), (9.39, 3.74),
        ],
        [
            (4.39, -3.26), (3.17, -1.79), (1.26, -1.61), (-0.21, -2.83),
            (-0.39, -4.74), (0.83, -6.21), (2.74, -6.39), (4.21, -5.17),
        ],
        [
            (-5.52, -4.23), (-6.79, -2.7), (-8.77, -2.52), (-10.3, -3.79),
            (-10.48, -5.77), (-9.21, -7.3), (-7.23, -7.48), (-5.7, -6.21),
        ],
        [
            (-16.47, 8.46), (-17.69, 9.93), (-19.6, 10.11), (-21.07, 8.89),
            (-21.25, 6.98), (-20.03, 5.51), (-18.12, 5.33), (-16.65, 6.55),
        ],
        [
            (-16.42, -10.2), (-17.74, -8.61), (-19.8, -8.42), (-21.39, -9.74),
            (-21.58, -11.8), (-20.26, -13.39), (-18.2, -13.58), (-16.61, -12.26),
        ],
        [
            (22.11, -6.98), (20.89, -5.51), (18.98, -5.33), (17.51, -6.55),
            (17.33, -8.46), (18.55, -9.93), (20.46, -10.11), (21.93, -8.89),
        ],
        [
            (23.48, 10.77), (22.21, 12.3), (20.23, 12.48), (18.7, 11.21),
            (18.52, 9.23), (19.79, 7.7), (21.77, 7.52), (23.3, 8.79),
        ],
        [
            (8.28, 17.9), (6.96, 19.49), (4.9, 19.68), (3.31, 18.36),
            (3.12, 16.3), (4.44, 14.71), (6.5, 14.52), (8.09, 15.84),
        ],
        [
            (-5.61, -16.26), (-6.83, -14.79), (-8.74, -14.61), (-10.21, -15.83),
            (-10.39, -17.74), (-9.17, -19.21), (-7.26, -19.39), (-5.79, -18.17),
        ],
        [
            (-20.98, -0.13), (-22.25, 1.4), (-24.23, 1.58), (-25.76, 0.31),
            (-25.94, -1.67), (-24.67, -3.2), (-22.69, -3.38), (-21.16, -2.11),
        ],
        [
            (30.39, 1.74), (29.17, 3.21), (27.26, 3.39), (25.79, 2.17),
            (25.61, 0.26), (26.83, -1.21), (28.74, -1.39), (30.21, -0.17),
        ],
        [
            (14.6, -9), (13.98, -7.2), (12.3, -5.88), (10, -5.4),
            (7.7, -5.88), (6.02, -7.2), (5.4, -9), (6.02, -10.8),
            (7.7, -12.12), (10, -12.6), (12.3, -12.12), (13.98, -10.8),
        ],
    ];

    /// <summary>
    /// A ring around the yard in visiting order, starting in the east and turning by way of the
    /// north. The last point shares its x, -2.86, with the recycle point and lies 5.69 north of it.
    /// </summary>
    private static readonly (double X, double Z)[] Waypoints =
    [
        (17.3, 2.09), (12.46, 9.83), (2.29, 11.05), (-7.83, 12.52),
        (-10.88, 4.51), (-17.3, -2.09), (-12.46, -9.83), (-2.86, -13.81),
    ];

    /// <summary>
    /// Relative to the islet's centre. The first point, (11.25, 0), lands at (19.25, -52) once At
    /// has moved it by (8, -52).
    /// </summary>
    private static readonly (double X, double Z)[] SouthShore =
    [
        (11.25, 0), (11.78, 3.83), (9.94, 7.23), (7.55, 10.39),
        (3.57, 10.99), (0, 11.53), (-3.85, 11.84), (-7.23, 9.95),
        (-9.4, 6.83), (-11.75, 3.82), (-11.8, 0), (-11.92, -3.87),
        (-9.12, -6.62), (-6.74, -9.28), (-3.95, -12.15), (-0.0, -11.73),
        (3.57, -10.98), (7.4, -10.18), (9.91, -7.2), (10.77, -3.5),
    ];

    /// <summary>
    /// World coordinates, matching SouthShore index by index at about 0.78 of its distance from the
    /// centre: 11.25 shrinks to 8.81, and 8 + 8.81 gives the first x, 16.81. To move the islet,
    /// shift all these points as well.
    /// </summary>
    private static readonly (double X, double Z)[] SouthWalk =
    [
        (16.81, -52), (17.23, -49), (15.79, -46.34), (13.91, -43.86),
        (10.8, -43.39), (8, -42.97), (4.98, -42.73), (2.34, -44.21),
        (0.64, -46.65), (-1.2, -49.01), (-1.24, -52), (-1.34, -55.03),
        (0.86, -57.19), (2.72, -59.27), (4.91, -61.52), (8, -61.19),
        (10.8, -60.6), (13.8, -59.97), (15.76, -57.64), (16.44, -54.74),
    ];

    /// <summary>
    /// Relative to (8, -95). The causeway from the south islet meets this shore on its +Z side, so
    /// edits to the points around (0, 10.71) change that mouth.
    /// </summary>
    private static readonly (double X, double Z)[] FarSouthShore =
    [
        (11.09, 0), (10.74, 3.49), (8.42, 6.12), (6.62, 9.12),
        (3.19, 9.83), (0, 10.71), (-3.17, 9.76), (-6.16, 8.48),
        (-9.58, 6.96), (-10.3, 3.35), (-11.86, 0), (-10.36, -3.37),
        (-9.05, -6.58), (-6.85, -9.43), (-3.5, -10.77), (-0.0, -10.32),
        (3.45, -10.61), (6.6, -9.09), (8.45, -6.14), (9.78, -3.18),
    ];

    /// <summary>
    /// The shore drawn in to about 0.76 and moved to (8, -95): 11.09 becomes 8.47, hence 16.47.
    /// </summary>
    private static readonly (double X, double Z)[] FarSouthWalk =
    [
        (16.47, -95), (16.2, -92.33), (14.43, -90.33), (13.06, -88.04),
        (10.44, -87.49), (8, -86.82), (5.58, -87.55), (3.3, -88.52),
        (0.68, -89.69), (0.13, -92.44), (-1.06, -95), (0.09, -97.57),
        (1.09, -100.02), (2.77, -102.2), (5.33, -103.22), (8, -102.88),
        (10.63, -103.1), (13.04, -101.94), (14.45, -99.69), (15.47, -97.43),
    ];

    /// <summary>
    /// Relative to (-14, 48). Two causeways use this shore, one from home on the -Z side and one to
    /// the far north on the +Z side, so a change can affect both mouths.
    /// </summary>
    private static readonly (double X, double Z)[] NorthShore =
    [
        (13.78, 0), (12.39, 4.03), (10, 7.27), (7.58, 10.44),
        (3.84, 11.81), (0, 13.62), (-4.02, 12.36), (-7.16, 9.85),
        (-11.05, 8.03), (-11.55, 3.75), (-12.54, 0), (-11.43, -3.71),
        (-10.92, -7.94), (-7.17, -9.87), (-4.03, -12.41), (-0.0, -12.15),
        (4, -12.33), (7.87, -10.83), (10.58, -7.68), (12.28, -3.99),
    ];

    /// <summary>
    /// Drawn in to about 0.8 around (-14, 48): 13.78 becomes 11.02, hence -2.98. It must still
    /// reach past z = 40 and z = 56, where the two causeway strips end inside it.
    /// </summary>
    private static readonly (double X, double Z)[] NorthWalk =
    [
        (-2.98, 48), (-4.09, 51.22), (-6, 53.82), (-7.94, 56.35),
        (-10.93, 57.45), (-14, 58.9), (-17.22, 57.89), (-19.73, 55.88),
        (-22.84, 54.42), (-23.24, 51), (-24.03, 48), (-23.14, 45.03),
        (-22.74, 41.65), (-19.74, 40.1), (-17.22, 38.07), (-14, 38.28),
        (-10.8, 38.14), (-7.7, 39.34), (-5.54, 41.86), (-4.18, 44.81),
    ];

    /// <summary>
    /// Relative to (20, 52). The causeway from home arrives at x = 19, one west of the centre, on
    /// the -Z side.
    /// </summary>
    private static readonly (double X, double Z)[] NorthEastShore =
    [
        (11.97, 0), (11.3, 3.67), (9.86, 7.16), (6.6, 9.08),
        (3.69, 11.37), (0, 11.49), (-3.93, 12.08), (-7.55, 10.39),
        (-9.03, 6.56), (-10.76, 3.5), (-12.39, 0), (-11.54, -3.75),
        (-8.96, -6.51), (-7.28, -10.03), (-3.97, -12.22), (-0.0, -11.85),
        (3.62, -11.13), (7.13, -9.82), (10.39, -7.55), (10.98, -3.57),
    ];

    /// <summary>
    /// World coordinates, about 0.78 of the shore around (20, 52). The finish at (20, 55) has to
    /// stay inside this outline.
    /// </summary>
    private static readonly (double X, double Z)[] NorthEastWalk =
    [
        (29.38, 52), (28.85, 54.87), (27.72, 57.61), (25.17, 59.11),
        (22.89, 60.91), (20, 61), (16.92, 61.46), (14.09, 60.14),
        (12.93, 57.14), (11.57, 54.74), (10.29, 52), (10.96, 49.06),
        (12.98, 46.9), (14.3, 44.14), (16.89, 42.43), (20, 42.72),
        (22.84, 43.28), (25.59, 44.31), (28.14, 46.09), (28.6, 49.2),
    ];

    /// <summary>
    /// Relative to (30, -38). Its causeway runs at x = 26, so it meets the shore 4 west of the
    /// centre, near the points (-3.15, 9.68) and (-6.27, 8.63).
    /// </summary>
    private static readonly (double X, double Z)[] SouthEastShore =
    [
        (10.65, 0), (9.94, 3.23), (9.08, 6.6), (6.43, 8.86),
        (3.27, 10.05), (0, 10.8), (-3.15, 9.68), (-6.27, 8.63),
        (-9.59, 6.97), (-10.61, 3.45), (-10.62, 0), (-11.19, -3.64),
        (-8.7, -6.32), (-6.21, -8.55), (-3.15, -9.68), (-0.0, -10.38),
        (3.24, -9.96), (6.19, -8.51), (9.43, -6.85), (10.07, -3.27),
    ];

    /// <summary>
    /// About 0.76 of the shore around (30, -38): 10.65 becomes 8.13, hence 38.13.
    /// </summary>
    private static readonly (double X, double Z)[] SouthEastWalk =
    [
        (38.13, -38), (37.59, -35.53), (36.93, -32.96), (34.91, -31.23),
        (32.5, -30.33), (30, -29.75), (27.59, -30.61), (25.21, -31.41),
        (22.68, -32.68), (21.9, -35.37), (21.89, -38), (21.45, -40.78),
        (23.36, -42.83), (25.26, -44.53), (27.59, -45.39), (30, -45.93),
        (32.47, -45.61), (34.73, -44.5), (37.2, -43.23), (37.69, -40.5),
    ];

    /// <summary>
    /// Relative to (-31, -50). The causeway at x = -25.5 meets it 5.5 east of the centre, between
    /// the points (6.25, 8.6) and (3.54, 10.9).
    /// </summary>
    private static readonly (double X, double Z)[] SouthWestShore =
    [
        (10.56, 0), (10.64, 3.46), (9.49, 6.9), (6.25, 8.6),
        (3.54, 10.9), (0, 10.77), (-3.43, 10.56), (-6.56, 9.04),
        (-9.53, 6.92), (-10.89, 3.54), (-11.01, 0), (-11.03, -3.58),
        (-8.71, -6.33), (-6.35, -8.73), (-3.65, -11.23), (-0.0, -11.08),
        (3.55, -10.92), (6.27, -8.63), (9.49, -6.9), (10.65, -3.46),
    ];

    /// <summary>
    /// About 0.76 of the shore around (-31, -50): 10.56 becomes 8.06, hence -22.94.
    /// </summary>
    private static readonly (double X, double Z)[] SouthWestWalk =
    [
        (-22.94, -50), (-22.87, -47.36), (-23.75, -44.73), (-26.23, -43.43),
        (-28.3, -41.68), (-31, -41.78), (-33.62, -41.94), (-36.01, -43.1),
        (-38.28, -44.72), (-39.32, -47.3), (-39.41, -50), (-39.42, -52.73),
        (-37.65, -54.83), (-35.85, -56.67), (-33.79, -58.58), (-31, -58.46),
        (-28.29, -58.34), (-26.21, -56.59), (-23.75, -55.27), (-22.87, -52.64),
    ];

    /// <summary>
    /// Relative to (-14, 90). Its one causeway arrives from the north islet on the centre line, at
    /// the -Z side.
    /// </summary>
    private static readonly (double X, double Z)[] FarNorthShore =
    [
        (10.56, 0), (11.19, 3.64), (8.85, 6.43), (6.3, 8.67),
        (3.27, 10.06), (0, 10.3), (-3.24, 9.96), (-6.66, 9.17),
        (-8.39, 6.09), (-10.06, 3.27), (-10.91, 0), (-10.54, -3.42),
        (-8.73, -6.34), (-6.76, -9.31), (-3.27, -10.05), (-0.0, -10.77),
        (3.36, -10.34), (6.08, -8.37), (8.5, -6.18), (9.87, -3.21),
    ];

    /// <summary>
    /// About 0.76 of the shore around (-14, 90). Its lowest point is z = 81.78, so the causeway
    /// strip ending at 84 overlaps it by about two.
    /// </summary>
    private static readonly (double X, double Z)[] FarNorthWalk =
    [
        (-5.94, 90), (-5.45, 92.78), (-7.24, 94.91), (-9.19, 96.62),
        (-11.5, 97.68), (-14, 97.87), (-16.47, 97.61), (-19.09, 97),
        (-20.41, 94.65), (-21.68, 92.5), (-22.33, 90), (-22.05, 87.39),
        (-20.67, 85.16), (-19.16, 82.89), (-16.5, 82.33), (-14, 81.78),
        (-11.43, 82.1), (-9.36, 83.61), (-7.51, 85.28), (-6.46, 87.55),
    ];
}
