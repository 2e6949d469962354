using OreExpress.Engine;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Sound;

/// <summary>
/// A headless scene with the real mixer on the null output and a started sound manager, driven each frame like
/// the app services drive it. Fixture clips are tones written into a temporary assets folder.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    private readonly string root;
    private readonly bool ownsRoot;

    public SoundRig(int seChannelCount = 4, int clipCacheSize = 32, string? assetsRoot = null, string assetRootPath = "sounds", bool preloadAll = false)
    {
        // Only a fixture folder made here is ever deleted: a given root may be the real assets folder.
        ownsRoot = assetsRoot == null;
        root = assetsRoot ?? CreateFixtures();
        Host = new HeadlessHost(assetsRoot: root);
        Audio = Host.Audio;
        var go = Host.Scene.CreateObject("Sound");
        Manager = go.AddComponent<SoundManager>(m =>
        {
            m.seChannelCount = seChannelCount;
            m.clipCacheSize = clipCacheSize;
            m.assetRootPath = assetRootPath;
            m.preloadAll = preloadAll;
        });
        go.AddComponent<Driver>(d => d.Manager = Manager);
        Manager.ManualStart();
    }

    public HeadlessHost Host { get; }

    public AudioSystem Audio { get; }

    public SoundManager Manager { get; }

    public double Now => Host.Clock.UnscaledTime;

    public void Dispose()
    {
        Host.Scene.DestroyNow(Manager.GameObject);
        if (ownsRoot)
            Directory.Delete(root, true);
    }

    private static string CreateFixtures()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ore-sound-" + Guid.NewGuid().ToString("N"));
        var sounds = Path.Combine(dir, "sounds");
        Directory.CreateDirectory(sounds);
        (string Name, float Seconds, float Hz)[] clips =
        [
            ("beep", 0.25f, 880), ("blip", 0.25f, 660), ("long", 1f, 440), ("loop_a", 2f, 220), ("loop_b", 2f, 330),
            ("loop_c", 2f, 247), ("loop_d", 2f, 294), ("music_a", 3f, 262), ("music_b", 3f, 392),
        ];
        foreach (var (name, seconds, hz) in clips)
            WavWriter.Write(Path.Combine(sounds, name + ".wav"), Tone(seconds, hz), 1, 48000);
        File.WriteAllText(Path.Combine(sounds, "readme.txt"), "not a sound");
        return dir;
    }

    private static float[] Tone(float seconds, float hz)
    {
        var s = new float[(int)(seconds * 48000)];
        for (var i = 0; i < s.Length; i++)
            s[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / 48000f);
        return s;
    }

    private sealed class Driver : Component
    {
        public SoundManager Manager { get; set; } = null!;

        protected override void OnFrame(float dt) => Manager.ManualUpdate(Clock.UnscaledFrameDuration);
    }
}
