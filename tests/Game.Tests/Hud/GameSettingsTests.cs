/*
 * Fills a store with settings of right and wrong kinds, reads them back three times over, and
 * compares both the values and the warnings logged on the way.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Hud;

namespace OreExpress.Game.Tests.Hud;

public sealed class GameSettingsTests
{
    // A hand-edited store: each setting saved as the wrong kind reads as its default, and says so once.
    [Fact]
    public void A_setting_of_the_wrong_kind_reads_as_its_default_with_one_warning()
    {
        var host = new HeadlessHost();
        var store = host.Scene.Store;
        store.SetString(GameSettings.MusicKey, "0.2");
        store.SetFloat(GameSettings.FullscreenKey, 1f);
        store.SetInt(GameSettings.QualityKey, 3);
        // Saved in the right kind, so it must be read as it stands and add no warning.
        store.SetFloat(GameSettings.EffectsKey, 0.25f);
        var settings = new GameSettings(host.Scene);
        using var log = Log.Capture();
        // Repeating the reads shows that a bad key warns once and not at each read: nine bad
        // reads, three warnings.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Equal(1f, settings.MusicVolume);
            Assert.False(settings.Fullscreen);
            Assert.Equal(GameSettings.AutoQuality, settings.Quality);
            Assert.Equal(0.25f, settings.EffectsVolume);
            Assert.Equal(1f, settings.MasterVolume); // missing: the default, quietly
        }
        // Splitting at the quotes leaves the key as item 1 of each message. The expected order is
        // that of the first reads above.
        Assert.Equal(
            [GameSettings.MusicKey, GameSettings.FullscreenKey, GameSettings.QualityKey],
            log.AtLeast(LogLevel.Warning).Select(e => e.Message.Split('"')[1]));
    }
}
