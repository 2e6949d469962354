/*
 * Turns a table cell's text into a Color without throwing on bad text. Text that starts with "#"
 * is read as hexadecimal channels in the order red, green, blue, alpha; anything else is looked up
 * whole among the names. CSVArrayData's colour getters rely on the false result to fall back to
 * the caller's default.
 */
using System.Globalization;
using OreExpress.Engine.Mathematics;

namespace OreExpress.MasterData;

/// <summary>
/// HTML-style colours: "#" with 3, 4, 6 or 8 hexadecimal digits (short forms double each digit, alpha 1 when
/// absent), or one of the basic colour names (any letter case).
/// </summary>
public static class HtmlColor
{
    /// <summary>
    /// "lime" is full green, while "green" is the half-bright 0x80 shade.
    /// </summary>
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0),
        ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1),
        ["blue"] = new(0, 0, 1),
        ["darkblue"] = Color.FromBytes(0x00, 0x00, 0xA0),
        ["lightblue"] = Color.FromBytes(0xAD, 0xD8, 0xE6),
        ["purple"] = Color.FromBytes(0x80, 0x00, 0x80),
        ["yellow"] = new(1, 1, 0),
        ["lime"] = new(0, 1, 0),
        ["fuchsia"] = new(1, 0, 1),
        ["magenta"] = new(1, 0, 1),
        ["white"] = new(1, 1, 1),
        ["silver"] = Color.FromBytes(0xC0, 0xC0, 0xC0),
        ["grey"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["gray"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["black"] = new(0, 0, 0),
        ["orange"] = Color.FromBytes(0xFF, 0xA5, 0x00),
        ["brown"] = Color.FromBytes(0xA5, 0x2A, 0x2A),
        ["maroon"] = Color.FromBytes(0x80, 0x00, 0x00),
        ["green"] = Color.FromBytes(0x00, 0x80, 0x00),
        ["olive"] = Color.FromBytes(0x80, 0x80, 0x00),
        ["navy"] = Color.FromBytes(0x00, 0x00, 0x80),
        ["teal"] = Color.FromBytes(0x00, 0x80, 0x80),
        ["clear"] = new(0, 0, 0, 0),
    };

    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
            return false;
        // The text is not trimmed, so " red" fails, as do hex digits without "#".
        if (text[0] != '#')
            return names.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        if (hex.Length is not (3 or 4 or 6 or 8))
            return false;
        // Checking each digit first means byte.Parse below cannot throw.
        foreach (var ch in hex)
        {
            if (!char.IsAsciiHexDigit(ch))
                return false;
        }
        var digits = hex.Length <= 4 ? 1 : 2;
        // Alpha starts at 255, so the 3- and 6-digit forms, which never write channels[3], come
        // out opaque.
        Span<byte> channels = [0, 0, 0, 255];
        for (var i = 0; i < hex.Length / digits; i++)
        {
            var part = hex.Slice(i * digits, digits);
            var value = byte.Parse(part, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            // Multiplying by 17 repeats the digit: "8" gives 8 * 17 = 136 = 0x88, and "F" gives
            // 255. So "#F80" becomes 255, 136, 0.
            channels[i] = digits == 1 ? (byte)(value * 17) : value;
        }
        color = Color.FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }
}
