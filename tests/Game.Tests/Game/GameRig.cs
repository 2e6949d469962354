using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Input;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Replays;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;
using OreExpress.MasterData;
using OreExpress.Replays;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Game;

/// <summary>The whole game composed on the headless host, as the window composes it, with the real assets.</summary>
internal sealed class GameRig
{
    /// <param name="recordTo">A file to record the session into, as the game records its sessions (`--replay FILE` plays it).</param>
    /// <param name="seed">The scene's randomness; the bot's runs differ by seed as two players' would.</param>
    public GameRig(KeyValueStore? store = null, bool autoplay = false, bool dev = false, ServiceSettings? settings = null, string? recordTo = null, int seed = 1)
    {
        Host = new HeadlessHost(seed, frameDuration: 1f / 60f, store: store);
        Host.Scene.RethrowExceptions = true;
        var options = new GameOptions { Autoplay = autoplay, Dev = dev };
        settings ??= new ServiceSettings();
        var header = recordTo != null ? SessionRecordings.Header(Host.Scene, options, settings, Host.Scene.Store.Snapshot(), SystemService.AppVersion) : null;
        Setup = Compose(Host.Scene, options, settings);
        if (header != null)
        {
            if (File.Exists(recordTo))
                File.Delete(recordTo);
            Recording = ReplayRecorder.Create(recordTo!, header, new GameStateHash(Setup.Manager));
            Host.Driver = Recording;
        }
    }

    /// <summary>The shipped master data composed on <paramref name="scene"/> with <paramref name="options"/>: for a test that owns its host.</summary>
    public static GameSetup Compose(Engine.Scene scene, GameOptions options, ServiceSettings? settings = null) =>
        GameSetup.Compose(scene, GameMasterData.Load(ResourceStore.Default, OreRocks.Find), settings ?? new ServiceSettings(), options);

    /// <summary>
    /// Puts the level on open ground as far as the train can drive: a test of speed, sound or camera over a long
    /// straight run, which the island's coast would stop (a train held by an edge gains no speed).
    /// </summary>
    public void OpenField()
    {
        const float half = 2000f;
        var ground = new NavPolygon([new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half)]);
        NavMeshSystem.For(Host.Scene).Mesh = NavMesh.Build([ground]);
        // Nothing stands in the way: the level's buildings and trees no longer hold the train's body either.
        foreach (var solid in SolidFootprints.For(Host.Scene).All.ToList())
            solid.Enabled = false;
    }

    /// <summary>Presses and releases a key over two frames, as a player's tap.</summary>
    public void Tap(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>The session's recording, when one was asked for; flushed every half second of play.</summary>
    public ReplayRecorder? Recording { get; }

    public HeadlessHost Host { get; }

    public GameSetup Setup { get; }

    public Manager Manager => Setup.Manager;

    /// <summary>
    /// Looked up through the manager on each access, so Level and Player follow the current level.
    /// </summary>
    public Level Level => Manager.CurrentLevel!;

    public Player Player => Level.player!;
}
