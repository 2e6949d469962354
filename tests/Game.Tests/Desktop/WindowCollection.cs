namespace OreExpress.Game.Tests;

/// <summary>
/// Tests that open a window in the test process: raylib holds one window per process, so they run one at a time and
/// apart from everything else.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "One window per process";
}
