using System.Reflection;
using System.Runtime.InteropServices;

namespace OreExpress;

/// <summary>
/// The one version of the game that every place shows (--version, the pause menu, the log's start line, crash
/// reports): the number set in Directory.Build.props and the commit the build was made from, which the SDK writes
/// into the informational version as "1.2.3+sha". A build from a tree without git has no commit and says so.
/// </summary>
public static class GameVersion
{
    /// <summary>How many characters of the commit the short form keeps.</summary>
    public const int ShortCommitLength = 10;

    private static readonly (string Number, string Commit) parsed = Parse(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString() ?? "0");

    /// <summary>The release number, such as "1.0.0".</summary>
    public static string Number => parsed.Number;

    /// <summary>The full commit id, or "" when the build did not know it.</summary>
    public static string Commit => parsed.Commit;

    public static string ShortCommit => Commit.Length > ShortCommitLength ? Commit[..ShortCommitLength] : Commit;

    /// <summary>What a player reads: "1.0.0 (0123456789)", or "1.0.0 (no commit)".</summary>
    public static string Text => $"{Number} ({(Commit.Length > 0 ? ShortCommit : "no commit")})";

    /// <summary>The lines of --version: the version, the full commit, the runtime and the platform.</summary>
    public static string Details =>
        $"Ore Express {Text}\ncommit {(Commit.Length > 0 ? Commit : "unknown")}\n" +
        $".NET {Environment.Version}, {RuntimeInformation.RuntimeIdentifier}";

    /// <summary>Splits an informational version "1.2.3+sha" into its number and commit.</summary>
    public static (string Number, string Commit) Parse(string informational)
    {
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? (informational, "") : (informational[..plus], informational[(plus + 1)..]);
    }
}
