using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Rendering;

/// <summary>An RGBA8 image in memory; the renderer uploads it when first drawn and after <see cref="MarkChanged"/>.</summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the top, four bytes (R, G, B, A) per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bilinear filtering when true, nearest texel otherwise (pixel-art look).</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture(size, size);
        var cell = Math.Max(1, size / cells);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        }
        return t;
    }
}
