using System.Diagnostics;

namespace OreExpress.Published.Tests;

/// <summary>
/// The linux-x64 archive made by tools/publish, unpacked into a fresh folder once for all the tests. The
/// repository is found from the test's own folder; the archive is built from the working tree as it is.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    public PublishedBuild()
    {
        Repository = FindRepository();
        Root = Directory.CreateTempSubdirectory("ore-published-").FullName;
        var archives = Path.Combine(Root, "archives");
        var publish = Run("bash", [Path.Combine(Repository, "tools", "publish"), "linux-x64", "--out", archives], Repository, timeoutSeconds: 900);
        Assert.True(publish.ExitCode == 0, "tools/publish failed:\n" + publish.Output);
        Archive = Directory.GetFiles(archives, "ore-express-*-linux-x64.tar.gz").Single();
        var unpacked = Path.Combine(Root, "unpacked");
        Directory.CreateDirectory(unpacked);
        var tar = Run("tar", ["-xzf", Archive, "-C", unpacked], unpacked);
        Assert.True(tar.ExitCode == 0, tar.Output);
        Folder = Directory.GetDirectories(unpacked).Single();
    }

    public string Repository { get; }

    public string Root { get; }

    public string Archive { get; }

    /// <summary>The unpacked "ore-express-VERSION-linux-x64" folder.</summary>
    public string Folder { get; }

    public string Program => Path.Combine(Folder, "OreExpress");

    public void Dispose() => Directory.Delete(Root, true);

    public sealed record Result(int ExitCode, string Output);

    /// <summary>
    /// Runs a command as a player's machine would: no .NET SDK on PATH (only a folder of its own, with no
    /// dotnet in it), DOTNET_ROOT and the test host's .NET variables unset.
    /// </summary>
    public static Result Run(string file, IEnumerable<string> args, string workingDirectory, IDictionary<string, string>? environment = null, bool withoutSdk = false, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (withoutSdk)
        {
            foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).ToList())
                info.Environment.Remove(key);
            info.Environment["PATH"] = Directory.CreateTempSubdirectory("ore-empty-path-").FullName;
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
            info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, $"timed out after {timeoutSeconds} s\n{stdout.Result}{stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OreExpress.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository above " + AppContext.BaseDirectory);
    }
}

[CollectionDefinition(nameof(PublishedBuild))]
public sealed class PublishedBuildCollection : ICollectionFixture<PublishedBuild>;
