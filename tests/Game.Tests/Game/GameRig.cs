using OreExpress.Composition;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Game;

/// <summary>The whole game composed on the headless host, as the window composes it, with the real assets.</summary>
internal sealed class GameRig
{
    public GameRig(KeyValueStore? store = null, bool autoplay = false, bool dev = false, ServiceSettings? settings = null)
    {
        Host = new HeadlessHost(frameDuration: 1f / 60f, store: store);
        Host.Scene.RethrowExceptions = true;
        var master = GameMasterData.Load(ResourceStore.Default, OreRocks.Find);
        Setup = GameSetup.Compose(Host.Scene, master, settings ?? new ServiceSettings(), new GameOptions { Autoplay = autoplay, Dev = dev });
    }

    public HeadlessHost Host { get; }

    public GameSetup Setup { get; }

    public Manager Manager => Setup.Manager;

    public Level Level => Manager.CurrentLevel!;

    public Player Player => Level.player!;
}
