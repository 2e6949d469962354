/*
 * Exercises ResourceStore against a real directory tree: text loading, folder listing and polled
 * requests. xUnit builds a new instance per test case, so the constructor lays out a temporary
 * root for that case and Dispose removes it again. A refusal shows in two places, the null or
 * empty result and an error entry captured from Log, and the refusal tests check both.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Resources;

namespace OreExpress.Engine.Tests.Storage;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("ore-assets-").FullName;

    public ResourceStoreTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Tavrio"));
        File.WriteAllText(Path.Combine(root, "Tavrio", "buildVersion.txt"), "\uFEFF42");
        // Lies beside the root, so "../secret.txt" names a file that exists and a null result
        // can't be put down to a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "secret.txt"), "outside");
    }

    public void Dispose()
    {
        File.Delete(Path.Combine(Path.GetDirectoryName(root)!, "secret.txt"));
        Directory.Delete(root, true);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Tavrio/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Paths_leaving_the_assets_root_are_refused_with_an_error(string path)
    {
        var store = new ResourceStore(root);
        using var log = Log.Capture();
        Assert.Null(store.LoadText(path));
        Assert.Contains(log.AtLeast(LogLevel.Error), e => e.Message.StartsWith("Resource path refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null names stand for a refusal: an empty list plus a logged error. An empty or unknown
    /// folder gives the same empty list with no error. Expected names are sorted, lack extensions
    /// and leave out inner/deeper.txt.
    /// </summary>
    [Theory]
    [InlineData("Tavrio", new[] { "a b", "buildVersion" })]
    [InlineData("", new string[0])]
    [InlineData("nothing here", new string[0])]
    [InlineData("..", null)]
    [InlineData("Tavrio/../..", null)]
    public void A_folder_lists_its_own_assets_by_name_and_folders_outside_the_root_are_refused(string folder, string[]? names)
    {
        File.WriteAllText(Path.Combine(root, "Tavrio", "a b.wav"), "");
        Directory.CreateDirectory(Path.Combine(root, "Tavrio", "inner"));
        File.WriteAllText(Path.Combine(root, "Tavrio", "inner", "deeper.txt"), "");
        var store = new ResourceStore(root);
        using var log = Log.Capture();
        Assert.Equal(names ?? [], store.List(folder));
        // The upper-case filter still finds "a b.wav", so extensions match without regard to case.
        Assert.Equal(names?.Take(1) ?? [], store.List(folder, [".WAV"]));
        Assert.Equal(names == null, log.AtLeast(LogLevel.Error).Any(e => e.Message.StartsWith("Resource folder refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void Assets_load_by_path_without_extension_synchronously_and_through_a_polled_request()
    {
        var store = new ResourceStore(root) { Synchronous = true };
        Assert.Equal("42", store.LoadText("Tavrio/buildVersion"));

        var request = store.LoadAsync("Tavrio/buildVersion");
        Assert.False(request.IsDone);
        // Even with Synchronous set, a found asset stays pending until Poll; a missing one is done
        // at once with a null asset.
        store.Poll();
        Assert.True(request.IsDone);
        Assert.Equal("42", Assert.IsType<TextAsset>(request.Asset).Text);
        Assert.Equal(nameof(TextAsset), request.AssetTypeName);

        var missing = store.LoadAsync("Tavrio/none");
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }
}
