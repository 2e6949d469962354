/*
 * Checks how a level argument is resolved to a file and how much clearance the built navigation
 * mesh keeps from its edges. The path tests call GameSetup.ReadLevel alone. The clearance tests
 * compose the whole game, run two frames and read AgentRadius from the scene's NavMeshSystem, then
 * destroy the scene's root objects.
 */
using OreExpress.Composition;
using OreExpress.Engine.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Resources;
using OreExpress.Templates;
using OreExpress.Game.Tests.Game;

namespace OreExpress.Game.Tests.Composition;

/// <summary>
/// --level takes a real path to a level file, relative or absolute, as well as the short form under assets/; and
/// every level the game builds keeps the train's body off what it cannot pass, whether or not its file says so.
/// </summary>
public sealed class LevelArgumentTests
{
    private static readonly string Absolute = Path.Combine(ResourceStore.Default.Root, "levels", "level03.json");

    /// <summary>
    /// The forms all lead to level03.json. The relative ones are worked out at run time, because
    /// they depend on the directory the tests are started from.
    /// </summary>
    public static TheoryData<string> PathForms => new()
    {
        Absolute,
        Path.GetRelativePath(Environment.CurrentDirectory, Absolute),
        "./" + Path.GetRelativePath(Environment.CurrentDirectory, Absolute),
        "levels/level03.json",
        "level03.json",
    };

    [Theory]
    [MemberData(nameof(PathForms))]
    public void A_level_is_found_by_its_path_or_by_its_name_under_the_assets(string given)
    {
        var host = new HeadlessHost();

        var level = GameSetup.ReadLevel(host.Scene, given, out _);

        Assert.Equal("Snowfield", level.Name);
    }

    [Fact]
    public void A_level_that_is_nowhere_says_where_it_was_looked_for()
    {
        var host = new HeadlessHost();

        var e = Assert.Throws<LevelFileException>(() => GameSetup.ReadLevel(host.Scene, "levels/level99.json", out _));

        // The message has to give both places tried: the full path from the current directory, and
        // the short form under the assets.
        Assert.Contains(Path.GetFullPath("levels/level99.json"), e.Message);
        Assert.Contains("levels/level99.json under", e.Message);
    }

    [Theory]
    [InlineData("levels/level01.json")]
    [InlineData("levels/level02.json")]
    [InlineData("levels/level03.json")]
    [InlineData("levels/level04.json")]
    public void Every_shipped_level_keeps_the_train_at_least_its_half_width_from_every_edge(string file)
    {
        var host = new HeadlessHost();
        var setup = GameRig.Compose(host.Scene, new GameOptions { Levels = [file] });
        host.RunFrames(2);

        var mesh = NavMeshSystem.For(host.Scene).Mesh!;
        // The check is for at least the half width, not equality, since a level file may set a
        // radius of its own.
        Assert.True(mesh.AgentRadius >= TrainTemplates.HalfWidth, $"{setup.Manager.CurrentLevel!.Name} keeps the train {mesh.AgentRadius} from its edges");
        // ToList copies the roots first, because DestroyNow takes objects out of the scene while
        // the loop runs.
        foreach (var root in host.Scene.Roots.ToList())
            host.Scene.DestroyNow(root);
    }

    [Fact]
    public void A_level_file_without_an_agent_radius_is_given_the_trains()
    {
        var host = new HeadlessHost();
        var level = GameSetup.ReadLevel(host.Scene, "levels/level02.json", out _);
        // The field is removed by exact text, so this relies on the writer's spacing and on
        // level02 having the radius 1.2. The Parse check below proves the removal worked, as a
        // missing radius reads as 0; composing must then put TrainTemplates.AgentRadius in its
        // place.
        var text = LevelWriter.Write(level).Replace("\"agentRadius\": 1.2,", "", StringComparison.Ordinal);
        var path = Path.Combine(Directory.CreateTempSubdirectory("ore-radius-").FullName, "level.json");
        File.WriteAllText(path, text);
        Assert.Equal(0f, LevelLoader.Parse(path, text).AgentRadius);

        GameRig.Compose(host.Scene, new GameOptions { Levels = [path] });
        host.RunFrames(2);

        Assert.Equal(TrainTemplates.AgentRadius, NavMeshSystem.For(host.Scene).Mesh!.AgentRadius);
        foreach (var root in host.Scene.Roots.ToList())
            host.Scene.DestroyNow(root);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}
