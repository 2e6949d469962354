using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (multiplied with the texture and vertex colours), an optional texture and
/// an emission colour added after lighting. Colours can also be read and written by property name, as the game
/// data refers to them: "_Color" / "_BaseColor" and "_EmissionColor". Renderers that share a material batch together.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string BaseColorProperty = "_BaseColor";
    public const string EmissionColorProperty = "_EmissionColor";

    private static int nextId;

    public Material(string name = "Material")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public Material(string name, Color color)
        : this(name) => Color = color;

    /// <summary>A new material with the same values (its own identity, so it batches separately).</summary>
    public Material(Material source)
        : this(source.Name)
    {
        Color = source.Color;
        Texture = source.Texture;
        EmissionColor = source.EmissionColor;
        DoubleSided = source.DoubleSided;
        Transparent = source.Transparent;
    }

    public string Name { get; set; }

    /// <summary>Unique per material; orders draws and keys batches.</summary>
    public int Id { get; }

    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Light the surface gives off by itself; black for none.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Draw both faces (cards, ribbons); costs nothing extra but hides no back faces.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// Blend with what lies behind by the colour's alpha, drawn after every opaque surface and sorted back to front.
    /// A colour with alpha below one is drawn that way too, so fading a material out needs no switch.
    /// </summary>
    public bool Transparent { get; set; }

    /// <summary>Drawn in the blended pass: <see cref="Transparent"/> set, or the colour's alpha below one.</summary>
    public bool IsTransparent => Transparent || Color.A < OpaqueAlpha;

    /// <summary>Casts a shadow: opaque, or at least half covering (a fading object loses its shadow half way).</summary>
    public bool CastsShadow => Color.A >= 0.5f;

    // Alpha that counts as fully opaque: an 8-bit 255 read back is 1 exactly, a tween's last step may not be.
    private const float OpaqueAlpha = 0.999f;

    public bool HasColor(string property) => property is ColorProperty or BaseColorProperty or EmissionColorProperty;

    public Color GetColor(string property) => property switch
    {
        ColorProperty or BaseColorProperty => Color,
        EmissionColorProperty => EmissionColor,
        _ => throw new ArgumentException($"material '{Name}' has no colour property '{property}'", nameof(property)),
    };

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty or BaseColorProperty:
                Color = value;
                break;
            case EmissionColorProperty:
                EmissionColor = value;
                break;
            default:
                throw new ArgumentException($"material '{Name}' has no colour property '{property}'", nameof(property));
        }
    }

    public override string ToString() => Name;
}
