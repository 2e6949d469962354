/*
 * Checks the limits that level files must keep, and how the game copes with a flattened mesh or a
 * throwing system that no level check has stopped. For the limits on scale and template counts,
 * ShippedLevel parses level01, the test alters the tree, and Compose saves it under a temporary
 * assets root and starts the game from it. The object cap needs only LevelLoader.Parse. The
 * remaining tests use no level file: one calls the mesh breaker directly and one adds a faulty
 * system to a headless scene.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Content;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Engine.Resources;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Composition;

/// <summary>
/// Level values that used to hang or crash the game: a bush at scale zero spun for ever cutting with a zero plane,
/// a flattened train crashed in its hinge, an inside-out one threw on every step, ten thousand bushes took most
/// of a minute. Each is now refused at start, naming the file and the object.
/// </summary>
public sealed class LevelLimitsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("ore-limits-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Each row holds a template, a scale as JSON and the text expected in the message. Every axis
    /// must lie from 0.01 to 100, so [1, 1, 0.001] fails on its last axis alone. The message prints
    /// numbers its own way, which is why 1e-20 is expected back as 1E-20.
    /// </summary>
    public static TheoryData<string, string, string> DegenerateScales => new()
    {
        { "Bush", "[0, 0, 0]", "(Bush) has the scale [0, 0, 0]" },
        { "Crate", "[1e-20, 1e-20, 1e-20]", "(Crate) has the scale [1E-20, 1E-20, 1E-20]" },
        { "Train", "[1, 0, 1]", "(Train) has the scale [1, 0, 1]" },
        { "Train", "[-1, 1, 1]", "(Train) has the scale [-1, 1, 1]" },
        { "Bush", "[1, 1, 0.001]", "(Bush) has the scale [1, 1, 0.001]" },
        { "Crate", "[10000, 1, 1]", "(Crate) has the scale [10000, 1, 1]" }, // the solver's contacts went non-finite
    };

    [Theory]
    [MemberData(nameof(DegenerateScales))]
    public void A_zero_negative_or_tiny_scale_stops_the_start_naming_the_file_and_the_object(string template, string scale, string named)
    {
        var level = ShippedLevel();
        // First throws if level01 has no object of the template, so the rows depend on what that
        // level contains.
        level["objects"]!.AsArray().First(o => (string?)o!["template"] == template)!["scale"] = JsonNode.Parse(scale);
        var e = Assert.Throws<LevelFileException>(() => Compose(level));
        Assert.StartsWith("Level file levels/level01.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.Contains("from 0.01 to 100", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Bush", 201, "places 201 objects of the template \"Bush\"; a level may place at most 200")]
    [InlineData("Train", 1, "places 2 objects of the template \"Train\"; a level may place at most 1")]
    public void Too_many_objects_of_one_template_stop_the_start_before_anything_is_built(string template, int extra, string message)
    {
        var level = ShippedLevel();
        var objects = level["objects"]!.AsArray();
        var model = objects.First(o => (string?)o!["template"] == template)!;
        var present = objects.Count(o => (string?)o!["template"] == template);
        // The number means two things. For Bush it is the total to reach, so those already placed
        // are taken off: with 40 present, 161 copies are added to make 201. For Train it is the
        // number to add, and one copy beside the shipped train makes 2.
        for (var i = 0; i < extra - (template == "Bush" ? present : 0); i++)
        {
            // A JsonNode can have only one parent, so the model has to be cloned before it is
            // added again. The id is then dropped, so that a repeated id cannot be what stops the
            // start.
            var copy = model.DeepClone();
            copy.AsObject().Remove("id");
            objects.Add(copy);
        }
        Assert.Contains(message, Assert.Throws<LevelFileException>(() => Compose(level)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_beyond_the_object_cap_is_refused_as_it_is_read()
    {
        var level = ShippedLevel();
        var objects = level["objects"]!.AsArray();
        // The loop runs while the count is at or below the cap, so it ends at MaxObjects + 1, the
        // smallest number that must be refused.
        while (objects.Count <= LevelLoader.MaxObjects)
            objects.Add(new JsonObject { ["template"] = objects.Count % 2 == 0 ? "Bush" : "Waypoint", ["position"] = new JsonArray(1, 0, 1) });
        // The text is parsed straight from memory; no file of this name is written.
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Parse("levels/big.json", level.ToJsonString()));
        Assert.Contains($"holds {LevelLoader.MaxObjects + 1} objects; a level may hold at most {LevelLoader.MaxObjects}", e.Message, StringComparison.Ordinal);
    }

    // Past the loader (a prop flattened by code): the cut that cannot split ends, and the prop breaks into fewer pieces.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1e-20f, 1e-20f, 1e-20f)]
    public void Breaking_a_flattened_mesh_ends(float x, float y, float z)
    {
        var pieces = Breakable.BreakMesh(Primitives.Box(Vector3.One), new Vector3(x, y, z), 8, 1, new GameRandom(3));
        // Reaching this line is the main result. One piece is accepted because a cut that cannot
        // split may leave the mesh whole, and 8 is the upper bound.
        Assert.InRange(pieces.Length, 1, 8);
    }

    private sealed class Throwing : ISceneSystem
    {
        public int Order => SystemOrder.Diagnostics;

        public int Steps;

        public void OnPhysicsStep(float dt)
        {
            // The count goes up before the throw, so Steps shows whether the scene goes on calling
            // a system that has failed.
            Steps++;
            throw new ArgumentException("the hinge has no axis");
        }
    }

    /// <summary>
    /// Stands for the rest of the game: its frame count shows whether another system's exception
    /// costs ordinary components their updates.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Frames;

        protected override void OnFrame(float dt) => Frames++;
    }

    [Fact]
    public void A_scene_system_that_throws_is_reported_and_the_game_goes_on()
    {
        var host = new HeadlessHost();
        host.Scene.RethrowExceptions = false; // as the game runs: tests make faults loud, the game reports them
        var throwing = host.Scene.AddSystem(new Throwing());
        var counter = host.Scene.CreateObject("counter").AddComponent<Counter>();
        using var log = Log.Capture();
        host.RunFrames(30);
        // The counter must get every one of the 30 frames. Physics steps need not match frames one
        // for one, so the faulty system has only a lower bound to meet.
        Assert.Equal(30, counter.Frames);
        Assert.True(throwing.Steps > 10);
        Assert.Contains(log.AtLeast(LogLevel.Exception), e => e.Message.Contains("the hinge has no axis", StringComparison.Ordinal));
    }

    /// <summary>
    /// Parses the file anew on each call, because the tests alter the tree they are given.
    /// </summary>
    private static JsonNode ShippedLevel() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceStore.Default.Root, "levels", "level01.json")))!;

    /// <summary>
    /// Saves the altered level under the same relative name that the options pass, since the
    /// expected messages quote that name. The host reads levels from the temporary folder, while
    /// master data comes from the shipped assets.
    /// </summary>
    private GameSetup Compose(JsonNode level)
    {
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", "level01.json"), level.ToJsonString());
        var host = new HeadlessHost(assetsRoot: root);
        return GameSetup.Compose(host.Scene, GameMasterData.Load(ResourceStore.Default), new ServiceSettings(), new GameOptions { Levels = ["levels/level01.json"] });
    }
}
