/*
 * Checks how the assets folder is found from the folder a program runs in. Each test builds a
 * small tree under its own temporary folder, asks AssetsSearch.From for a root and compares it
 * with the folder that holds the marker file. The tree is deleted when the test instance is
 * disposed.
 */
using OreExpress.Engine.Resources;

namespace OreExpress.Engine.Tests.Storage;

/// <summary>The two layouts the game runs from: an unpacked archive (assets beside the program) and a build tree.</summary>
public sealed class AssetsSearchTests : IDisposable
{
    private readonly string top = Directory.CreateTempSubdirectory("ore-layout-").FullName;

    public void Dispose() => Directory.Delete(top, true);

    private string Assets(string relative)
    {
        var assets = Path.Combine(top, relative, "assets");
        // The folder is taken from the full marker path, so a marker name that contains subfolders
        // gets its parents created before the write.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(assets, ResourceStore.Marker))!);
        File.WriteAllText(Path.Combine(assets, ResourceStore.Marker), "font");
        return assets;
    }

    private string Folder(string relative) => Directory.CreateDirectory(Path.Combine(top, relative)).FullName;

    [Fact]
    public void A_published_build_uses_the_assets_beside_the_program_even_inside_a_repository()
    {
        // Both levels carry the marker, so a search that preferred the outer one would return a
        // valid but wrong root.
        Assets("repo");
        var beside = Assets("repo/Downloads/ore-express");
        var search = AssetsSearch.From(Folder("repo/Downloads/ore-express"));
        Assert.Equal(beside, search.Root);
    }

    [Fact]
    public void A_developer_build_walks_up_from_its_output_folder_past_folders_named_assets_that_are_not_ours()
    {
        var repo = Assets("repo");
        Folder("repo/src/App/assets/images"); // an "assets" folder of something else, without the marker
        // The climb goes from net10.0 through Release and bin to App, whose assets folder lacks
        // the marker, and on through src to repo.
        var search = AssetsSearch.From(Folder("repo/src/App/bin/Release/net10.0"));
        Assert.True(search.Found);
        Assert.Equal(repo, search.Root);
        Assert.Equal(repo, new ResourceStore(search.Root!).Root);
    }

    [Fact]
    public void No_assets_anywhere_gives_one_message_naming_where_it_looked()
    {
        var start = Folder("unpacked/half");
        var search = AssetsSearch.From(start);
        Assert.False(search.Found);
        Assert.Null(search.Root);
        Assert.Contains(start, search.MissingMessage, StringComparison.Ordinal);
        Assert.Contains("any folder above it", search.MissingMessage, StringComparison.Ordinal);
        Assert.Contains(ResourceStore.Marker, search.MissingMessage, StringComparison.Ordinal);
    }
}
