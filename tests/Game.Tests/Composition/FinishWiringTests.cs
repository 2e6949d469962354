/*
 * Checks the event entry that ties the finish object to the level's Complete method, from two
 * sides. One test overwrites a single key of that entry in a copy of level02, saves it under a
 * temporary assets root and expects composing the game to fail. The other reads the shipped level
 * files as plain JSON and compares the entry with the expected wiring, without starting a game.
 */
using System.Text.Json.Nodes;
using OreExpress.Composition;
using OreExpress.Engine.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Composition;

/// <summary>The finish's wiring to the level's Complete, broken in the ways a hand edit breaks it.</summary>
public sealed class FinishWiringTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("ore-finish-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Each row holds the key to overwrite, its new value and a text the message must contain. The
    /// working values are Complete, onVolumeEnter and a reference to root, so the first two rows
    /// are slips of a letter or two.
    /// </summary>
    public static TheoryData<string, string, string> Breaks => new()
    {
        { "method", "Compete", "Compete" },
        { "on", "onVolumeEntered", "onVolumeEntered" },
        { "call", "{\"ref\": \"station\"}", "station" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_finish_wiring_stops_the_start_naming_the_file_and_the_object(string key, string value, string named)
    {
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceStore.Default.Root, "levels", "level02.json")))!;
        // Single fails the test at once if the level has no object with the id "finish", or more
        // than one.
        var finish = level["objects"]!.AsArray().Single(o => (string?)o!["id"] == "finish")!;
        finish["events"]![0]![key] = value.StartsWith('{') ? JsonNode.Parse(value) : JsonValue.Create(value);
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", "level02.json"), level.ToJsonString());

        var host = new HeadlessHost(assetsRoot: root);
        var master = GameMasterData.Load(ResourceStore.Default);
        var e = Assert.Throws<LevelFileException>(() =>
            GameSetup.Compose(host.Scene, master, new ServiceSettings(), new GameOptions { Levels = ["levels/level02.json"] }));
        Assert.StartsWith("Level file levels/level02.json: ", e.Message);
        Assert.Contains("\"finish\"", e.Message);
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Every_shipped_level_ends_at_a_finish_wired_to_complete()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(ResourceStore.Default.Root, "levels"), "*.json"))
        {
            var level = JsonNode.Parse(File.ReadAllText(file))!;
            // The search goes by template, so the id does not matter here. No match gives null,
            // reported with the file's name below; two matches throw.
            var finish = level["objects"]!.AsArray().SingleOrDefault(o => (string?)o!["template"] == TemplateNames.FinishStation);
            Assert.True(finish != null, $"{file} has no finish");
            // Single also demands that the finish has exactly one event entry.
            var wiring = finish!["events"]!.AsArray().Single()!;
            Assert.Equal(("onVolumeEnter", "root", "Complete"), ((string?)wiring["on"], (string?)wiring["call"]!["ref"], (string?)wiring["method"]));
        }
    }
}
