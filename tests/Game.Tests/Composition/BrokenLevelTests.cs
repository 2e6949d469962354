/*
 * Changes one value in a copy of the first shipped level and expects composing the game to throw a
 * LevelFileException naming the file and the problem. A case is one string: a path, an equals sign
 * and the new value. The test splits it, Set follows the path through the JSON tree, and the
 * result is saved in a temporary folder that serves as the host's assets root. Master data still
 * comes from the default store, so the level alone is damaged.
 */
using System.Text.Json.Nodes;
using OreExpress.Composition;
using OreExpress.Engine.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Composition;

/// <summary>The shipped level, damaged as a modder might: the start stops with the loader's message.</summary>
public sealed class BrokenLevelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each has its own folder and Dispose removes
    /// it afterwards.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("ore-levels-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// The indexes point into the shipped level01.json, where objects[2] has to be the object with
    /// the id "train"; reordering that file's objects breaks these cases.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "objects[2].template=Dragon", "unknown template \"Dragon\"" },
        { "objects[3].fields={\"VirtualCamera.Follow\": {\"ref\": \"nowhere\"}}", "no object with id \"nowhere\"" },
        { "objects[2].fields={\"Player.maxSpeed\": \"fast\"}", "cannot read \"fast\" as Single" },
        { "walkable=[{\"area\": \"Meadow\", \"outer\": [[0, 0, 0], [10, 0, 0], [10, 0, 10]]}]", "no walkable polygon has the area \"Walkable\"" },
        { "walkable=null", "\"walkable\" is null" },
        { "objects[4].position=[1e38, 0, 0]", "position that is not 3 finite numbers" },
        // Run-time state is not the level file's to set, nor is a member that is not there.
        { "objects[2].fields={\"Player.knockbackTimer\": 5}", "object \"train\": \"Player.knockbackTimer\": Player.knockbackTimer is not public" },
        { "objects[2].fields={\"Player.currentSpeed\": 40}", "object \"train\": \"Player.currentSpeed\": Player.currentSpeed is not public" },
        { "objects[2].fields={\"Player.CurrentSpeed\": 40}", "object \"train\": \"Player.CurrentSpeed\": Player.CurrentSpeed is not public or not settable" },
        { "objects[2].fields={\"Player.warpDrive\": true}", "object \"train\": \"Player.warpDrive\": Player has no field or settable property \"warpDrive\"" },
        { "root.fields={\"Level.currentCoinCount\": 99999}", "object \"LevelRoot\": \"Level.currentCoinCount\": Level.currentCoinCount is not public" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_level_stops_the_start_with_one_clear_message(string damage, string problem)
    {
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceStore.Default.Root, "levels", "level01.json")))!;
        var (path, json) = (damage[..damage.IndexOf('=')], damage[(damage.IndexOf('=') + 1)..]);
        // Text opening with a bracket or brace, and the word null, is parsed as JSON; the rest
        // becomes a JSON string, so Dragon needs no quotes. Parsing null gives a C# null, which
        // Set stores as a JSON null without removing the property.
        var value = json.StartsWith('[') || json.StartsWith('{') || json == "null" ? JsonNode.Parse(json) : JsonValue.Create(json);
        Set(level, path, value);
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", "level01.json"), level.ToJsonString());

        var host = new HeadlessHost(assetsRoot: root);
        var master = GameMasterData.Load(ResourceStore.Default);
        var e = Assert.Throws<LevelFileException>(() => GameSetup.Compose(host.Scene, master, new ServiceSettings(), new GameOptions()));
        Assert.StartsWith("Level file levels/level01.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    // "a[1].b" → level["a"][1]["b"] = value
    private static void Set(JsonNode node, string path, JsonNode? value)
    {
        // Brackets become dots, so "objects[2].fields" turns into objects, 2, fields: numbers
        // index arrays and other parts name properties. The loop stops one part early because the
        // last is assigned on its parent.
        var parts = path.Replace("[", ".", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal).Split('.');
        for (var i = 0; i < parts.Length - 1; i++)
            node = int.TryParse(parts[i], out var k) ? node[k]! : node[parts[i]]!;
        var last = parts[^1];
        if (int.TryParse(last, out var index))
            node[index] = value;
        else
            node[last] = value;
    }
}
