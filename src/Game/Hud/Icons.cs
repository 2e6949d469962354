/*
 * Maps each icon to a name and a painting recipe, and hands out the finished texture. Every
 * request goes through Get, which runs the recipe on a new IconPainter the first time and returns
 * the kept texture afterwards. The textures are held by the instance that For finds or adds in a
 * scene, so widgets asking there share them. Recipes build a picture from back to front, and later
 * shapes cover earlier ones.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Hud;

/// <summary>
/// The interface's icons, drawn in code once a scene and shared by its widgets: upgrade cards, coin, hand,
/// indicator arrow and targets.
/// </summary>
public sealed class Icons : ISceneSystem
{
    public int Order => GameSystemOrder.Icons;

    /// <summary>
    /// These three names serve twice: ForUpgrade matches an upgrade table's icon name against them
    /// exactly, and Get keeps the texture under them.
    /// </summary>
    public const string Speed = "icon_speed";
    public const string Acceleration = "icon_acceleration";
    public const string Capacity = "icon_capacity";

    private const int Size = 128;
    private static readonly Color white = Color.White;
    private static readonly Color ink = Color.FromBytes(40, 44, 60);
    private static readonly Color gold = Color.FromBytes(255, 200, 46);
    private static readonly Color goldDark = Color.FromBytes(214, 150, 20);
    /// <summary>
    /// Finished textures by name. Two icons must not share a name, or the second would be given the
    /// first one's picture.
    /// </summary>
    private readonly Dictionary<string, Texture> made = new(StringComparer.Ordinal);

    /// <summary>The scene's icons, made on first use.</summary>
    public static Icons For(Scene scene) => scene.GetSystem<Icons>() ?? scene.AddSystem(new Icons());

    /// <summary>The icon of an upgrade table's icon name, or null for a name without one.</summary>
    public Texture? ForUpgrade(string? name) => name switch
    {
        Speed => Get(Speed, Speedometer),
        Acceleration => Get(Acceleration, Chevrons),
        Capacity => Get(Capacity, Hopper),
        _ => null,
    };

    /// <summary>An ore kind's mark in white (tinted by the kind's colour where it is shown), the shape its pieces have.</summary>
    public Texture ForOre(Templates.OreMark mark) => mark switch
    {
        Templates.OreMark.Bar => Get("ore_bar", p => p.RoundBox(new Vector2(0.5f), new Vector2(0.4f, 0.17f), 0.05f, white)),
        Templates.OreMark.Ring => Get("ore_ring", p => p.Ring(new Vector2(0.5f), 0.3f, 0.13f, white)),
        Templates.OreMark.Disc => Get("ore_disc", p => p.Disc(new Vector2(0.5f), 0.4f, white).Ring(new Vector2(0.5f), 0.24f, 0.05f, ink)),
        Templates.OreMark.Spike => Get("ore_spike", p => p.Polygon(white, new Vector2(0.5f, 0.94f), new Vector2(0.8f, 0.08f), new Vector2(0.2f, 0.08f))),
        _ => Get("ore_nugget", p => p
            .Disc(new Vector2(0.46f, 0.44f), 0.3f, white)
            .Disc(new Vector2(0.66f, 0.62f), 0.2f, white)
            .Disc(new Vector2(0.32f, 0.66f), 0.16f, white)),
    };

    /// <summary>
    /// The gold disc (0.39) over the dark one (0.46) leaves a rim 0.07 wide, about 9 of the 128
    /// pixels.
    /// </summary>
    public Texture Coin => Get("coin", p => p
        .Disc(new Vector2(0.5f), 0.46f, goldDark)
        .Disc(new Vector2(0.5f), 0.39f, gold)
        .Ring(new Vector2(0.5f), 0.3f, 0.05f, goldDark)
        .RoundBox(new Vector2(0.5f), new Vector2(0.05f, 0.17f), 0.04f, goldDark));

    /// <summary>
    /// The palm comes first and the strokes start inside it, so they join without a seam. As y runs
    /// down, the long finger ends at 0.14, near the top edge.
    /// </summary>
    public Texture Hand => Get("hand", p => p
        .RoundBox(new Vector2(0.52f, 0.7f), new Vector2(0.22f, 0.2f), 0.12f, white)
        .Line(new Vector2(0.42f, 0.58f), new Vector2(0.42f, 0.14f), 0.15f, white)
        .Line(new Vector2(0.56f, 0.62f), new Vector2(0.56f, 0.42f), 0.13f, white)
        .Line(new Vector2(0.68f, 0.64f), new Vector2(0.68f, 0.46f), 0.12f, white)
        .Line(new Vector2(0.3f, 0.72f), new Vector2(0.2f, 0.56f), 0.11f, white));

    /// <summary>A triangle pointing right (+x), the direction the indicator turns to its target.</summary>
    public Texture Arrow => Get("arrow", p => p
        .Polygon(ink, new Vector2(0.12f, 0.1f), new Vector2(0.95f, 0.5f), new Vector2(0.12f, 0.9f))
        .Polygon(white, new Vector2(0.22f, 0.24f), new Vector2(0.78f, 0.5f), new Vector2(0.22f, 0.76f)));

    /// <summary>
    /// Painting can only add colour, so the gap in the ring is made by covering part of its upper
    /// right with a wedge in the disc's own green. The white arrowhead must follow the wedge, which
    /// would otherwise hide part of it.
    /// </summary>
    public Texture Recycle => Get("recycle", p => p
        .Disc(new Vector2(0.5f), 0.47f, Color.FromBytes(46, 160, 90))
        .Ring(new Vector2(0.5f), 0.26f, 0.09f, white)
        .Polygon(Color.FromBytes(46, 160, 90), new Vector2(0.5f, 0.5f), new Vector2(0.9f, 0.12f), new Vector2(0.9f, 0.5f))
        .Polygon(white, new Vector2(0.62f, 0.16f), new Vector2(0.86f, 0.3f), new Vector2(0.64f, 0.42f)));

    /// <summary>
    /// A stroke and a ring form the spanner. The last polygon, in the disc's blue, cuts the jaw
    /// open towards the upper right, so its colour has to match the disc's.
    /// </summary>
    public Texture Workshop => Get("workshop", p => p
        .Disc(new Vector2(0.5f), 0.47f, Color.FromBytes(41, 98, 186))
        .Line(new Vector2(0.34f, 0.66f), new Vector2(0.62f, 0.38f), 0.12f, white)
        .Ring(new Vector2(0.66f, 0.34f), 0.12f, 0.08f, white)
        .Polygon(Color.FromBytes(41, 98, 186), new Vector2(0.66f, 0.34f), new Vector2(0.86f, 0.22f), new Vector2(0.78f, 0.14f)));

    /// <summary>
    /// The hub is painted last to cover the needle's round start. The needle's tip reaches about
    /// 0.38 from the hub, over the ring's inner edge (0.315) but short of its outer one (0.405).
    /// </summary>
    private static void Speedometer(IconPainter p) => p
        .Ring(new Vector2(0.5f, 0.56f), 0.36f, 0.09f, white)
        .Line(new Vector2(0.5f, 0.56f), new Vector2(0.74f, 0.32f), 0.08f, gold)
        .Disc(new Vector2(0.5f, 0.56f), 0.08f, white);

    /// <summary>
    /// Both strokes of a chevron share the point at its tip, where their round ends close the
    /// corner. The gold chevron is the white one moved right by 0.28.
    /// </summary>
    private static void Chevrons(IconPainter p) => p
        .Line(new Vector2(0.22f, 0.24f), new Vector2(0.46f, 0.5f), 0.11f, white)
        .Line(new Vector2(0.46f, 0.5f), new Vector2(0.22f, 0.76f), 0.11f, white)
        .Line(new Vector2(0.5f, 0.24f), new Vector2(0.74f, 0.5f), 0.11f, gold)
        .Line(new Vector2(0.74f, 0.5f), new Vector2(0.5f, 0.76f), 0.11f, gold);

    /// <summary>
    /// The ore is painted before the body, whose top edge at 0.42 hides the bottoms of the two
    /// lower discs (down to 0.47 and 0.45). The wheels overlap the body's base at 0.72.
    /// </summary>
    private static void Hopper(IconPainter p) => p
        .Disc(new Vector2(0.36f, 0.36f), 0.11f, gold)
        .Disc(new Vector2(0.58f, 0.33f), 0.12f, gold)
        .Disc(new Vector2(0.47f, 0.26f), 0.09f, gold)
        .Polygon(white, new Vector2(0.14f, 0.42f), new Vector2(0.86f, 0.42f), new Vector2(0.76f, 0.72f), new Vector2(0.24f, 0.72f))
        .Disc(new Vector2(0.33f, 0.78f), 0.09f, white)
        .Disc(new Vector2(0.67f, 0.78f), 0.09f, white);

    /// <summary>
    /// Once a name is kept, paint is ignored, so a recipe can't vary between calls under one name.
    /// The painter that a recipe's chain returns is discarded; the pixels are already in its
    /// texture.
    /// </summary>
    private Texture Get(string name, Action<IconPainter> paint)
    {
        if (made.TryGetValue(name, out var t))
            return t;
        var painter = new IconPainter(Size);
        paint(painter);
        t = painter.Done();
        // Stored only after painting has finished, so a recipe that throws leaves no half-made
        // icon behind.
        made[name] = t;
        return t;
    }
}
