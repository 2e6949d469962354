using OreExpress.Composition;
using OreExpress.Engine.Content;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;

namespace OreExpress.Game.Tests.Composition;

/// <summary>
/// --level takes a real path to a level file, relative or absolute, as well as the short form under assets/.
/// </summary>
public sealed class LevelArgumentTests
{
    private static readonly string Absolute = Path.Combine(ResourceStore.Default.Root, "levels", "level03.json");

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

        Assert.Contains(Path.GetFullPath("levels/level99.json"), e.Message);
        Assert.Contains("levels/level99.json under", e.Message);
    }
}
