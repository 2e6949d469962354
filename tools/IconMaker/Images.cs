/*
 * Turns a list of shapes into icon file bytes, all in memory. Rasterise samples the shapes into a
 * square RGBA buffer, Png compresses that buffer into a PNG, and Ico packs finished PNGs behind a
 * directory. Svg skips the pixels and writes the same shapes as text, so both forms follow one
 * list and one stacking order. The only shared state is the checksum table that Chunk needs
 * through Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace OreExpress.Tools.IconMaker;

/// <summary>Turns the shapes into pixels and writes them as PNG, ICO and SVG.</summary>
internal static class Images
{
    /// <summary>RGBA bytes of the drawing at size × size, each pixel averaged over samples × samples points.</summary>
    public static byte[] Rasterise(IReadOnlyList<Shape> shapes, int size, int samples)
    {
        var pixels = new byte[size * size * 4];
        // Design units per pixel, so one 512-unit drawing serves each size: at size 16 a pixel
        // spans 32 units.
        var scale = Drawing.DesignSize / size;
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        // The half step puts samples at the centres of their cells: at size 16
                        // with 8 samples the first lies at 0.5 / 8 * 32 = 2 units.
                        var x = (px + (sx + 0.5f) / samples) * scale;
                        var y = (py + (sy + 0.5f) / samples) * scale;
                        // Painter's order: the last shape that covers the point is the one seen.
                        for (var i = shapes.Count - 1; i >= 0; i--)
                        {
                            if (!shapes[i].Contains(x, y))
                                continue;
                            var c = shapes[i].Fill;
                            // Weighting by alpha keeps points that hit no shape from darkening an
                            // edge; they add nothing to colour or alpha.
                            r += c.R * c.A;
                            g += c.G * c.A;
                            b += c.B * c.A;
                            a += c.A;
                            break;
                        }
                    }
                }
                var n = samples * samples;
                var o = (py * size + px) * 4;
                // Averaged premultiplied, stored straight.
                pixels[o + 3] = Rgba.To8(a / n);
                // Dividing by the alpha sum undoes the weighting. If 16 of 64 samples hit an
                // opaque red, alpha is 0.25, stored as 64, and the red stays at full strength.
                // With no hit the division would be 0 / 0, so the pixel keeps its zero bytes.
                if (a > 0)
                {
                    pixels[o] = Rgba.To8(r / a);
                    pixels[o + 1] = Rgba.To8(g / a);
                    pixels[o + 2] = Rgba.To8(b / a);
                }
            }
        }
        return pixels;
    }

    public static byte[] Png(byte[] rgba, int size)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no
        // interlacing.
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, because closing it writes the
            // last block and the checksum; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (var y = 0; y < size; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * size * 4, size * 4);
                }
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>An ICO whose entries are PNGs (read by Windows Vista and later).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        // Image data starts after the 6-byte header and a 16-byte entry per image, so with 7
        // images the first offset is 118.
        var offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            // The field is one byte, and the format reads 0 as 256.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        // Same order as the entries, since their offsets were summed in that order.
        foreach (var (_, data) in images)
            w.Write(data);
        w.Flush();
        return ico.ToArray();
    }

    public static string Svg(IReadOnlyList<Shape> shapes)
    {
        var lines = new List<string>
        {
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Drawing.DesignSize}\" height=\"{Drawing.DesignSize}\" viewBox=\"0 0 {Drawing.DesignSize} {Drawing.DesignSize}\">",
            "<title>Ore Express</title>",
        };
        // SVG paints later elements over earlier ones, which matches the backward search in
        // Rasterise.
        lines.AddRange(shapes.Select(s => "  " + s.Svg));
        lines.Add("</svg>");
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data together, hence the
    /// joined array. The type must be four ASCII characters.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
            typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    /// <summary>
    /// Remainders for each byte value under the bit-reversed CRC-32 polynomial, so Crc32 handles a
    /// byte per step instead of a bit.
    /// </summary>
    private static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
            c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
