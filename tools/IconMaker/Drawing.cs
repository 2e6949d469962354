namespace OreExpress.Tools.IconMaker;

/// <summary>
/// The icon: the game's locomotive seen from the side, in the colours of its template (red boiler, blue cab,
/// yellow roof and cowcatcher, iron chimney and wheels, brass band and dome), on a rounded sky-blue tile with a
/// rail. Shapes are placed in the model's own metres (z forward, y up) and mapped onto the design square; the
/// parts are bold enough that the silhouette still reads at 16 pixels.
/// </summary>
internal static class Drawing
{
    public const float DesignSize = 512f;

    private const float Scale = 92f; // design pixels per metre
    private const float CentreZ = 0.95f;
    private const float GroundY = 392f;

    private static readonly Rgba Sky = Rgba.FromBytes(126, 200, 240);
    private static readonly Rgba Rail = Rgba.FromBytes(96, 70, 52);
    private static readonly Rgba Red = Rgba.FromBytes(214, 48, 49);
    private static readonly Rgba Blue = Rgba.FromBytes(41, 98, 186);
    private static readonly Rgba Yellow = Rgba.FromBytes(253, 203, 60);
    private static readonly Rgba Iron = Rgba.FromBytes(52, 54, 64);
    private static readonly Rgba Brass = Rgba.FromBytes(222, 170, 60);
    private static readonly Rgba Lamp = Rgba.FromBytes(255, 244, 200);
    private static readonly Rgba Smoke = Rgba.FromBytes(246, 246, 250);

    private static float X(float z) => DesignSize / 2 + (z - CentreZ) * Scale;

    private static float Y(float y) => GroundY - y * Scale;

    /// <summary>A box from model z0..z1, y0..y1 with a rounding radius in metres.</summary>
    private static RoundRect Box(float z0, float z1, float y0, float y1, float radius, Rgba fill) =>
        new(X(z0), Y(y1), (z1 - z0) * Scale, (y1 - y0) * Scale, radius * Scale, fill);

    private static Circle Disc(float z, float y, float radius, Rgba fill) => new(X(z), Y(y), radius * Scale, fill);

    private static Polygon Outline(Rgba fill, params (float Z, float Y)[] points) =>
        new(points.SelectMany(p => new[] { X(p.Z), Y(p.Y) }).ToArray(), fill);

    /// <summary>The shapes back to front.</summary>
    public static IReadOnlyList<Shape> Shapes()
    {
        var shapes = new List<Shape>
        {
            new RoundRect(0, 0, DesignSize, DesignSize, 104, Sky),
            new RoundRect(40, GroundY - 4, DesignSize - 80, 22, 11, Rail),
            // Smoke from the chimney, drifting back.
            Disc(1.55f, 3.55f, 0.30f, Smoke),
            Disc(2.05f, 3.5f, 0.22f, Smoke),
            // Chassis, cowcatcher.
            Box(-1.5f, 2.95f, 0.42f, 0.95f, 0.12f, Iron),
            Outline(Yellow, (2.8f, 0.95f), (3.45f, 0.12f), (2.8f, 0.12f)),
            // Boiler with its band, the smoke box and the lamp.
            Box(0.05f, 2.8f, 0.85f, 2.25f, 0.2f, Red),
            Box(1.72f, 1.98f, 0.8f, 2.3f, 0.06f, Brass),
            Box(2.62f, 2.95f, 0.8f, 2.3f, 0.1f, Iron),
            Disc(3.0f, 1.62f, 0.24f, Lamp),
            // Chimney with its flared top, and the dome.
            Box(2.0f, 2.6f, 2.1f, 2.95f, 0.04f, Iron),
            Outline(Iron, (1.82f, 3.3f), (2.78f, 3.3f), (2.6f, 2.9f), (2.0f, 2.9f)),
            Disc(1.15f, 2.22f, 0.36f, Brass),
            // Cab with its window and roof.
            Box(-1.35f, 0.25f, 0.9f, 2.65f, 0.12f, Blue),
            Box(-1.0f, -0.15f, 1.85f, 2.4f, 0.08f, Lamp),
            Box(-1.6f, 0.5f, 2.58f, 2.9f, 0.1f, Yellow),
        };
        // Wheels where the template puts the axles, with red hubs.
        foreach (var z in new[] { -0.15f, 0.95f, 2.05f })
        {
            shapes.Add(Disc(z, 0.46f, 0.46f, Iron));
            shapes.Add(Disc(z, 0.46f, 0.17f, Red));
        }
        return shapes;
    }
}
