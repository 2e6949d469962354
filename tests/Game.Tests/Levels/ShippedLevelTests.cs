/*
 * Reads each level file in the shipped folder, writes it back and compares the texts, so a hand
 * edit in another format, or a loader and writer that disagree, fails for that level.
 */
using OreExpress.Composition;
using OreExpress.Engine.Content;
using OreExpress.Engine.Resources;

namespace OreExpress.Game.Tests.Levels;

/// <summary>The committed level files are in the one form the level writer produces.</summary>
public sealed class ShippedLevelTests
{
    private static string Folder => Path.Combine(ResourceStore.Default.Root, GameSetup.LevelsFolder);

    /// <summary>
    /// Sorted by ordinal, since the order of a directory listing is not guaranteed.
    /// </summary>
    public static TheoryData<string> Files() =>
        [.. Directory.GetFiles(Folder, "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_level_read_and_written_back_is_the_same_bytes(string file)
    {
        var path = Path.Combine(Folder, file);
        Assert.Equal(File.ReadAllText(path), LevelWriter.Write(LevelLoader.Read(path)));
    }
}
