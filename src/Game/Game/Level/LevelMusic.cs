using OreExpress.Engine;
using Tavrio.HyperCasual;

namespace OreExpress.Game;

/// <summary>
/// The level's music: when the level starts, the sound manager hands the music over to <see cref="clip"/> — the
/// previous level's loop fades out while this one fades in, overlapping a little. The same loop as before goes on
/// playing without a break.
/// </summary>
public sealed class LevelMusic : Component
{
    public string clip = "music_loop_1";
    public float volume = -9f;
    public float fadeOut = 1.2f;
    public float fadeIn = 1f;
    public float overlap = 0.6f;

    protected override void OnStarted() =>
        SoundManager.Instance?.PlayBgm(clip, volume, true, fadeOut, fadeIn, overlap, true);
}
