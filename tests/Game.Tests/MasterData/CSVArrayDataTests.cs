/*
 * Pins how CSVArrayData turns cell text into typed values and how it treats missing data. The
 * conversion theory runs a text through one getter under a culture with a decimal comma and
 * expects either the value or a default. The other tests build small tables, whose first row is
 * the header, and show that a missing column, row or cell throws where an unreadable cell would
 * give a default.
 */
using System.Globalization;
using OreExpress.Engine.Mathematics;
using OreExpress.MasterData;

namespace OreExpress.Game.Tests.MasterData;

public sealed class CSVArrayDataTests
{
    /// <summary>
    /// The date getter returns ticks, so the rows of Conversions expect Fallback.Ticks and not the
    /// DateTime itself.
    /// </summary>
    private static readonly DateTime Fallback = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Cell text, the getter, and what it returns; −1, true, <see cref="Fallback"/>, MaxSpeed and white are the defaults given.</summary>
    public static TheoryData<string, string, object> Conversions => new()
    {
        { " -42 ", "int", -42 },
        { "+7", "int", 7 },
        { "12.5", "int", -1 },
        { "1,000", "int", -1 },
        { "99999999999", "int", -1 },
        { "99999999999", "long", 99999999999L },
        { "", "int", -1 },
        { "12.5", "float", 12.5f },
        { " -1e3 ", "float", -1000f },
        { ".5", "float", 0.5f },
        { "12,5", "float", -1f },
        { "NaN", "float", -1f },
        { "1e40", "float", -1f },
        { "", "bool", true },
        { "0", "bool", false },
        { "FALSE", "bool", false },
        { "False ", "bool", true },
        { "2", "bool", true },
        { "2023-01-02 03:04", "date", new DateTime(2023, 1, 2, 3, 4, 0, DateTimeKind.Utc).Ticks },
        { "2023-1-2 3:04", "date", Fallback.Ticks },
        { "2023-01-02T03:04", "date", Fallback.Ticks },
        { "Capacity", "enum", UpgradeMasterData.Type.Capacity },
        { " Acceleration ", "enum", UpgradeMasterData.Type.Acceleration },
        { "2", "enum", UpgradeMasterData.Type.Capacity },
        { "capacity", "enum", UpgradeMasterData.Type.MaxSpeed },
        { "7", "enum", UpgradeMasterData.Type.MaxSpeed },
        { "Class, Field", "flags", AttributeTargets.Class | AttributeTargets.Field },
        { "#ff0000", "color", new Color(1, 0, 0) },
        { "#f008", "color", new Color(1, 0, 0, 0x88 / 255f) },
        { "#00FF0080", "color", new Color(0, 1, 0, 0x80 / 255f) },
        { "#abc", "color", Color.FromBytes(0xAA, 0xBB, 0xCC) },
        { "cyan", "color", new Color(0, 1, 1) },
        { "ff0000", "color", Color.White },
        { "#ff000", "color", Color.White },
        { "#gg0000", "color", Color.White },
    };

    /// <summary>
    /// 99999999999 is above the int maximum of 2147483647, so GetInt falls back to −1 while GetLong
    /// returns it. In short colors each digit is doubled: the last digit of #f008 becomes 0x88, an
    /// alpha of 136 / 255.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void Cells_convert_or_fall_back_whatever_the_culture(string text, string getter, object expected)
    {
        var table = new CSVArrayData([["v"], [text]]);
        var saved = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is changed. A getter that followed this
        // culture would read "12,5" as 12.5 instead of falling back to −1.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            // The arms have no common type, so each result is boxed as its own type before the
            // comparison.
            object actual = getter switch
            {
                "int" => table.GetInt(0, "v", -1),
                "long" => table.GetLong(0, "v", -1),
                "float" => table.GetFloat(0, "v", -1),
                "bool" => table.GetBool(0, "v", true),
                "date" => table.GetDateTimeTicks(0, "v", Fallback),
                "enum" => table.GetEnum<UpgradeMasterData.Type>(0, "v"),
                "flags" => table.GetEnum<AttributeTargets>(0, "v"),
                _ => table.GetColor(0, "v", Color.White),
            };
            Assert.Equal(expected, actual);
        }
        finally
        {
            // Restored even if a getter or the assertion throws, so the comma culture does not
            // leak into code that runs afterwards.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Lookups_of_missing_columns_and_rows_are_errors()
    {
        // The header is not counted, so the data rows are 0 and 1. Row 1 has no Name cell, and
        // reading it throws.
        var table = new CSVArrayData([["Id", "Name"], ["1", "a"], ["2"]]);
        Assert.Equal("a", table[0, "Name"]);
        Assert.Throws<KeyNotFoundException>(() => table.GetInt(0, "Nope"));
        Assert.Throws<KeyNotFoundException>(() => table.GetString(0, "nAME"));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetInt(2, "Id"));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetInt(-1, "Id"));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetString(1, "Name"));
        Assert.Throws<ArgumentException>(() => new CSVArrayData([["Id", "Id"]]));
        Assert.Throws<ArgumentException>(() => new CSVArrayData([]));
        // Parse throws on a text for which GetDateTimeTicks returns its default.
        Assert.Throws<FormatException>(() => DateTimeUtility.Parse("2023-1-2 3:04"));
    }

    [Fact]
    public void Rows_enumerate_in_order_and_read_through_the_table()
    {
        var table = new CSVArrayData([["Id", "Speed"], ["1", "10"], ["2", "12.5"]]);
        var rows = table.ToList();
        Assert.Equal([0, 1], rows.Select(r => r.rowIndex));
        Assert.Equal(12.5f, rows[1].GetFloat("Speed"));
        Assert.Equal(["Id", "Speed"], table.GetHeaderNames());

        // A header alone is a valid table of length 0, whereas a table without a header row is
        // rejected.
        var empty = new CSVArrayData([["Id", "Speed"]]);
        Assert.Equal(0, empty.Length);
        Assert.Empty(empty);
        Assert.Equal(["Id", "Speed"], empty.GetHeaderNames());
    }
}
