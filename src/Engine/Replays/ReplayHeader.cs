using System.Text.Json;
using System.Text.Json.Serialization;

namespace OreExpress.Engine.Replays;

/// <summary>
/// What a session started from: the seeds and clock steps, the window size, the game's version, hashes of the data
/// it played on, and a copy of the save it loaded. Playback rebuilds the session from this alone.
/// </summary>
public sealed record ReplayHeader
{
    public string GameVersion { get; init; } = "";

    /// <summary>The scene's random seed.</summary>
    public int Seed { get; init; }

    public float PhysicsStep { get; init; }

    public float MaxFrameDuration { get; init; }

    /// <summary>Frames between two state-hash checkpoints.</summary>
    public int CheckpointInterval { get; init; } = 60;

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>When the session started, for the game's own wall clock (UTC, round-trip format).</summary>
    public DateTime StartedUtc { get; init; }

    /// <summary>The clock's local time at the first frame; the session's local time runs on from it with the recorded frames.</summary>
    public DateTime LocalStart { get; init; }

    /// <summary>Content hashes of the data the session read (master-data tables, level files), by path.</summary>
    public Dictionary<string, string> DataHashes { get; init; } = [];

    /// <summary>What the game was told on its command line that shapes play (levels, autoplay, development keys).</summary>
    public Dictionary<string, string> Options { get; init; } = [];

    /// <summary>The save store as it was read at the start (the store file's JSON), or null for a fresh save.</summary>
    public string? StartStore { get; init; }

    internal static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };
}
