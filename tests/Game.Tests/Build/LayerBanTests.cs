/*
 * Copies the repository's build rule files to a temporary folder, writes a tiny project under it
 * and runs a real dotnet build, first with the project named Game and then named Engine. Code and
 * references are the same both times, so a different outcome has to come from the rules' treatment
 * of the name. The constructor prepares the folder, Build returns the exit code with the combined
 * output, and Dispose clears up.
 */
using System.Diagnostics;

namespace OreExpress.Game.Tests.Build;

/// <summary>
/// The repository's build rules, applied to a small probe project that calls Raylib, Jitter2 and NetTopologySuite
/// directly: any project but the engine's fails to build, and the same code named as the engine builds, so the
/// failure is the ban and not the probe.
/// </summary>
public sealed class LayerBanTests : IDisposable
{
    private const string ProbeCode = """
        namespace Probe;

        public static class Uses
        {
            public static double Time() => Raylib_cs.Raylib.GetTime();

            public static object Physics() => new Jitter2.World();

            public static object Geometry() => new NetTopologySuite.Geometries.Point(0, 0);
        }
        """;

    /// <summary>
    /// The project gives neither a target framework nor package versions, so both have to come from
    /// the props files copied into the folder above it.
    /// </summary>
    private const string ProbeProject = """
        <Project Sdk="Microsoft.NET.Sdk">
          <ItemGroup>
            <PackageReference Include="Raylib-cs" />
            <PackageReference Include="Jitter2" />
            <PackageReference Include="NetTopologySuite" />
          </ItemGroup>
        </Project>
        """;

    /// <summary>
    /// MSBuild searches upwards from the project for the two Directory files, and dotnet does the
    /// same for global.json from the working directory, so one copy in root governs both probe
    /// projects.
    /// </summary>
    private static readonly string[] RuleFiles =
        ["Directory.Build.props", "Directory.Packages.props", "BannedSymbols.txt", "BannedSymbols.Layers.txt", ".editorconfig", "global.json"];

    private readonly string root = Path.Combine(Path.GetTempPath(), "ore-express-layers-" + Guid.NewGuid().ToString("N"));

    public LayerBanTests()
    {
        var repository = RepositoryRoot();
        Directory.CreateDirectory(root);
        foreach (var file in RuleFiles)
            File.Copy(Path.Combine(repository, file), Path.Combine(root, file));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Only_the_engine_may_call_the_libraries_it_wraps()
    {
        var game = Build("Game");
        Assert.NotEqual(0, game.ExitCode);
        foreach (var banned in new[] { "Raylib_cs", "Jitter2", "NetTopologySuite" })
            Assert.Contains($"RS0030: The symbol '{banned}' is banned in this project", game.Output, StringComparison.Ordinal);

        var engine = Build("Engine");
        Assert.True(engine.ExitCode == 0, "the same calls made by the engine should build:\n" + engine.Output);
    }

    private (int ExitCode, string Output) Build(string projectName)
    {
        var dir = Directory.CreateDirectory(Path.Combine(root, projectName)).FullName;
        File.WriteAllText(Path.Combine(dir, projectName + ".csproj"), ProbeProject);
        File.WriteAllText(Path.Combine(dir, "Uses.cs"), ProbeCode);
        // The dotnet command line sets DOTNET_HOST_PATH for processes it starts, so the probe
        // builds with the same dotnet as the test run; without it, the one on the PATH is used.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        // Shared compilation and node reuse are off so that no build process lingers after the
        // build, keeping the output pipes open or files in the folder in use.
        foreach (var a in new[] { "build", "-nologo", "-clp:NoSummary", "-p:UseSharedCompilation=false", "-nodeReuse:false" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is read in the background while standard output is read to its end;
        // reading them in turn could block both processes once the unread pipe filled up.
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(180_000), "the probe build did not end");
        return (p.ExitCode, output + stderr.Result);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder to the first one holding the solution file; above
        // the drive's root Parent is null, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "OreExpress.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (OreExpress.slnx) is not above " + AppContext.BaseDirectory);
    }
}
