/*
 * Pins down the text that LevelWriter produces and checks that LevelLoader reads the same level
 * back from it. Sample builds a fresh level full of awkward values, which the tests write, parse
 * and write again, or compare piece by piece with the expected text. The disk tests go through
 * Save and Read under a temporary folder that belongs to one test run and is deleted in Dispose.
 * The last tests cover the error a failed read raises and the raw JSON of values built in code.
 */
using System.Text.Json;
using OreExpress.Engine.Content;

namespace OreExpress.Engine.Tests.Content;

public sealed class LevelWriterTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no two cases share this directory or
    /// see each other's files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("ore-level-writer-").FullName;

    /// <summary>
    /// The delete is recursive because tests leave files and subdirectories behind, and a plain
    /// delete fails on a directory that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>Every member the loader reads, with the values that are easy to get wrong.</summary>
    private static LevelFile Sample() => new()
    {
        Name = "Ünder \"the\" sea\\",
        Root = new LevelObject { Template = "Root" }.With("Level.player", LevelValue.Ref("train")),
        AgentRadius = 1.2f,
        Objects =
        [
            new LevelObject { Id = "train", Template = "Train", Position = [0, 0, -9], Rotation = [0, 90, 0] },
            new LevelObject { Template = "Car", Name = "Car 1", Parent = "train", Position = [-0f, 0.1f, 1e-5f], Scale = [3.2f, 1, 2.4f], Active = false }
                .With("Look.tint", LevelValue.Text("#FF8800"))
                .With("Look.sunIntensity", LevelValue.Number(0.95f))
                .With("Look.fogEnd", LevelValue.Number(240))
                .With("Look.big", LevelValue.Number(9007199254740993L * 1.0))
                .With("Look.on", LevelValue.Bool(true))
                .With("Look.empty", LevelValue.Array([]))
                .With("Shape.outline", LevelValue.Points([(36.08, -0.0), (0.1 + 0.2, 5)]))
                .With("Cam.Follow", LevelValue.Ref("train", "Locomotive"))
                .On("onVolumeEnter", "root", "Complete")
                .On("onVolumeExit", "train", "Left", path: "Cab"),
        ],
        Walkable =
        [
            new WalkablePolygon { Outer = [[0, 0, 0], [10, 0, 0], [10, 0, 10]], Holes = [[[1, 0, 1], [2, 0, 1], [2, 0, 2]]] },
            new WalkablePolygon { Area = "Shallows", Outer = [[0, 0, 0], [-10, 0, 0], [-10, 0, -10]] },
        ],
    };

    [Fact]
    public void A_written_level_reads_back_to_the_same_values_and_writes_the_same_text()
    {
        var text = LevelWriter.Write(Sample());
        var read = LevelLoader.Parse("sample.json", text);

        // Writing what was read must give the first text again, so a member the loader drops shows
        // up here even if no assertion below names it.
        Assert.Equal(text, LevelWriter.Write(read));
        Assert.Equal("Ünder \"the\" sea\\", read.Name);
        Assert.Equal(1.2f, read.AgentRadius);
        var car = read.Objects[1];
        Assert.Equal(("Car 1", "train", false), (car.Name, car.Parent, car.Active));
        // Negative zero compares equal to zero, so the array comparison below would pass with the
        // sign lost; only the sign bit tells them apart.
        Assert.True(float.IsNegative(car.Position![0]));
        Assert.Equal([-0f, 0.1f, 1e-5f], car.Position);
        Assert.Equal(0.95f, car.Fields["Look.sunIntensity"].GetSingle());
        Assert.True(double.IsNegative(car.Fields["Shape.outline"][0][1].GetDouble()));
        // The sum is 0.30000000000000004 as a double, so rounding it to 0.3 or passing it through
        // a float would fail here.
        Assert.Equal(0.1 + 0.2, car.Fields["Shape.outline"][1][0].GetDouble());
        Assert.Equal("Locomotive", car.Fields["Cam.Follow"].GetProperty("path").GetString());
        Assert.Equal(["onVolumeEnter", "onVolumeExit"], car.Events.Select(e => e.On));
        Assert.Equal("Cab", car.Events[1].Call!.Path);
        Assert.Equal("Shallows", read.Walkable[1].Area);
        Assert.Single(read.Walkable[0].Holes);
    }

    [Fact]
    public void The_form_is_one_space_indents_shortest_numbers_ascii_and_no_defaults()
    {
        var text = LevelWriter.Write(Sample());

        Assert.StartsWith("{\n \"name\": \"\\u00dcnder \\\"the\\\" sea\\\\\",\n \"root\": {\n  \"template\": \"Root\",", text);
        // The last number is a coordinate of the second polygon, five levels deep. Nothing follows
        // the final brace, not even a newline.
        Assert.EndsWith("     -10\n    ]\n   ]\n  }\n ]\n}", text);
        Assert.Contains("\"position\": [\n    0,\n    0,\n    -9\n   ]", text);
        // The floats are written from their own precision: 0.1f widened to a double first would
        // come out as 0.10000000149011612.
        Assert.Contains("\"position\": [\n    -0,\n    0.1,\n    1E-05\n   ]", text);
        Assert.Contains("\"Look.sunIntensity\": 0.95,", text);
        Assert.Contains("\"Look.empty\": [],", text);
        Assert.Contains("\"agentRadius\": 1.2,", text);
        // The train sets no fields, events or activity and the second polygon has no holes: none are written.
        var train = text[text.IndexOf("\"id\": \"train\"", StringComparison.Ordinal)..text.IndexOf("\"Car\"", StringComparison.Ordinal)];
        Assert.DoesNotContain("fields", train);
        Assert.DoesNotContain("active", train);
        // Splitting on a key gives one piece more than the key occurs, so this counts a single
        // "holes" for two polygons.
        Assert.Equal(1, text.Split("\"holes\"").Length - 1);
        Assert.DoesNotContain("agentRadius", LevelWriter.Write(new LevelFile { Name = "x" }));
    }

    /// <summary>
    /// The cases cover a dropped zero fraction, a kept minus sign on zero and an expanded exponent.
    /// The last number is above 2^53, where a double no longer holds every integer, so its digits
    /// survive only if it is not rounded to one.
    /// </summary>
    [Theory]
    [InlineData("12.0", "12")]
    [InlineData("-0.0", "-0")]
    [InlineData("-0", "-0")]
    [InlineData("0.950", "0.95")]
    [InlineData("1e2", "100")]
    [InlineData("123456789012345678", "123456789012345678")]
    public void Field_numbers_are_written_in_their_shortest_form(string number, string written)
    {
        // The number goes in as raw JSON, so the loader meets the exact spelling of the case, such
        // as 12.0; the doubled braces are literal ones.
        var level = LevelLoader.Parse("n.json", $"{{\"objects\": [{{\"template\": \"T\", \"fields\": {{\"A.b\": {number}}}}}]}}");
        // The newline closes the match: without it, "12" would also be found at the start of
        // "12.0".
        Assert.Contains($"\"A.b\": {written}\n", LevelWriter.Write(level));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_nothing_beside_it()
    {
        // The levels directory does not exist yet, so the first save has to create it. The second
        // save then meets an existing file.
        var path = Path.Combine(folder, "levels", "level.json");
        LevelWriter.Save(new LevelFile { Name = "first" }, path);
        LevelWriter.Save(Sample(), path);

        Assert.Equal(LevelWriter.Write(Sample()), File.ReadAllText(path));
        Assert.Equal(["level.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.Equal(Sample().Objects.Count, LevelLoader.Read(path).Objects.Count);
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_previous_file()
    {
        var path = Path.Combine(folder, "level.json");
        LevelWriter.Save(new LevelFile { Name = "kept" }, path);
        // A directory where the temporary file would go makes the write fail.
        Directory.CreateDirectory(path + ".tmp");

        // A blocked write may surface as an IOException or an UnauthorizedAccessException; both
        // derive from SystemException.
        Assert.ThrowsAny<SystemException>(() => LevelWriter.Save(Sample(), path));
        Assert.Equal("kept", LevelLoader.Read(path).Name);
    }

    [Fact]
    public void Reading_a_missing_or_broken_file_names_it()
    {
        var missing = Path.Combine(folder, "none.json");
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Read(missing));
        Assert.Equal(missing, e.File);
        Assert.Contains("cannot be read", e.Message);

        // The array is never closed, so parsing fails at the end of the text.
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{\"objects\": [");
        Assert.Contains("not valid JSON", Assert.Throws<LevelFileException>(() => LevelLoader.Read(Path.Combine(folder, "broken.json"))).Message);
    }

    [Fact]
    public void A_value_built_in_code_reads_as_the_loader_reads_a_file()
    {
        // GetRawText returns the JSON as it was spelled, so the spaces count too: a reference has
        // them after colons and commas, the point list below has none.
        Assert.Equal("{\"ref\": \"a\", \"path\": \"B/C\"}", LevelValue.Ref("a", "B/C").GetRawText());
        Assert.Equal("[[1.5,-2]]", LevelValue.Points([(1.5, -2)]).GetRawText());
        Assert.Equal(JsonValueKind.String, LevelValue.Text("Ünder").ValueKind);
        // Widened to a double, 0.95f would print as 0.949999988079071, so the text has to come
        // from the float itself.
        Assert.Equal("0.95", LevelValue.Number(0.95f).GetRawText());
    }
}
