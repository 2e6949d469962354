namespace OreExpress.Composition;

/// <summary>How the game is composed for this run.</summary>
public sealed record GameOptions
{
    /// <summary>Development keys and tools.</summary>
    public bool Dev { get; init; }

    /// <summary>A bot drives the train through the level's waypoints.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Level files, in play order; all files of assets/levels when empty.</summary>
    public IReadOnlyList<string> Levels { get; init; } = [];
}
