/*
 * Checks through a GameRig that the pause menu stops the clock, saves the play time, requests the
 * end of the game and applies settings. Results are read from the store, the services and the host
 * rather than from the menu alone. The settings test builds a second rig on the same store to act
 * as the next launch.
 */
using OreExpress.Engine.Input;
using OreExpress.Engine.Storage;
using OreExpress.Game.Tests.Game;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Desktop;

public sealed class PauseMenuTests
{
    /// <summary>
    /// Parses the stored record, not the live saveData, so it shows what has really been saved.
    /// </summary>
    private static double StoredPlayTime(KeyValueStore store) => SaveDataJson.Read(store.GetString(SystemService.SaveKey), [], out _).totalPlayTime;

    [Fact]
    public void Escape_pauses_the_game_clock_keeps_the_play_time_and_resumes()
    {
        var rig = new GameRig();
        var menu = rig.Setup.PauseMenu;
        rig.Host.RunFor(3f);
        rig.Tap(Key.Escape);
        Assert.True(menu.IsOpen);
        // The play time so far reached the store when the game paused, not only at a level's end.
        Assert.True(StoredPlayTime(rig.Host.Scene.Store) >= 2.9);
        // Both values are taken while paused, so finding them equal after two more seconds shows
        // that neither advanced.
        var time = rig.Host.Clock.Time;
        var played = rig.Setup.Services.saveData.totalPlayTime;
        rig.Host.RunFor(2f);
        Assert.Equal(time, rig.Host.Clock.Time);
        Assert.Equal(played, rig.Setup.Services.saveData.totalPlayTime);

        menu.ShowSettings();
        rig.Tap(Key.Escape); // back from the settings to the panel
        Assert.True(menu.IsOpen && !menu.SettingsShown);
        rig.Tap(Key.Escape);
        Assert.False(menu.IsOpen);
        rig.Host.RunFor(1f);
        Assert.True(rig.Host.Clock.Time > time + 0.9);
    }

    [Fact]
    public void Quit_saves_the_record_and_asks_the_host_to_end()
    {
        var rig = new GameRig();
        rig.Host.RunFor(2f);
        rig.Setup.PauseMenu.Open();
        rig.Setup.PauseMenu.Quit();
        Assert.True(rig.Host.Screen.QuitRequested);
        Assert.True(StoredPlayTime(rig.Host.Scene.Store) >= 1.9);
    }

    [Fact]
    public void Settings_apply_at_once_and_come_back_on_the_next_launch()
    {
        var store = KeyValueStore.InMemory();
        var rig = new GameRig(store);
        rig.Host.RunFrames(2);
        var menu = rig.Setup.PauseMenu;
        menu.Open();
        menu.ShowSettings();
        menu.musicSlider!.Value = 0.5f;
        menu.effectsSlider!.Value = 0f;
        menu.fullscreenToggle!.IsOn = true;
        menu.qualityButton!.Click(); // Auto → the lowest preset
        menu.Close();
        var sound = rig.Setup.Services.SoundManager!;
        // Half the slider gives 40 · log10(0.5) = -12.04 dB. At zero the logarithm has no finite
        // value, so the silence threshold is expected instead.
        Assert.Equal(-12.04f, sound.bgmVolume, 2);
        Assert.Equal(sound.SilenceThresholdDb, sound.seVolume);
        Assert.Equal(true, rig.Host.Screen.FullscreenRequest);
        // The lowest preset is picked out by its shadow map resolution, not by its name or its
        // place in the list.
        var low = rig.Host.Scene.Rendering.Presets.MinBy(p => p.ShadowMapResolution);
        Assert.Same(low, rig.Setup.Services.FixedQuality);
        Assert.Same(low, rig.Host.Scene.Rendering.Active);
        // A fixed quality is the player's: the governor leaves it alone.
        rig.Setup.Services.TryChangeResolution(1000.0 / 5, downOnly: false);
        Assert.Same(low, rig.Host.Scene.Rendering.Active);

        var again = new GameRig(store);
        again.Host.RunFrames(2);
        Assert.Equal(-12.04f, again.Setup.Services.SoundManager!.bgmVolume, 2);
        // The setting is kept as the preset's name, so the second rig is compared by name and then
        // against the lowest preset of its own list.
        Assert.Equal(low!.Name, again.Setup.PauseMenu.Settings.Quality);
        Assert.Same(again.Host.Scene.Rendering.Presets.MinBy(p => p.ShadowMapResolution), again.Host.Scene.Rendering.Active);
        Assert.Equal(true, again.Host.Screen.FullscreenRequest);
    }
}
