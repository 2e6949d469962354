namespace OreExpress.Engine.Hosting;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Ore Express";

    public bool Fullscreen { get; init; }

    /// <summary>PNG files of the window's icon at a few sizes (the desktop picks the one it needs); missing files are skipped.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];

    public bool Resizable { get; init; } = true;

    /// <summary>Hidden windows still render (tests, benchmarks) but never show up on the desktop.</summary>
    public bool Hidden { get; init; }

    /// <summary>Pace frames to the refresh rate or the target frame rate; off for benchmarks.</summary>
    public bool FramePacing { get; init; } = true;

    /// <summary>Ask Mesa for its threaded GL dispatch (see <see cref="ThreadedGlDispatch"/>); a <c>mesa_glthread</c> in the environment wins.</summary>
    public bool ThreadedGlDispatch { get; init; } = true;
}
