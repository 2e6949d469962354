using BenchmarkDotNet.Attributes;
using OreExpress.Engine.Audio;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using Tavrio.HyperCasual;

namespace OreExpress.Benchmarks;

/// <summary>
/// The software mixer with the game's heaviest load: four effects resampled at pitches other than 1 and two
/// music channels in stereo. Goal: well under 1 % of a core per second of audio, and 0 bytes per buffer.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int BufferFrames = 1024;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioMixer mixer = null!;
    private SoundManager sound = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = ResourceStore.Default.Root;
        host = new HeadlessHost(assetsRoot: root);
        mixer = host.Audio.Mixer;
        (string Name, float Pitch)[] voices =
        [
            ("Rocks 3", 0.92f), ("kick_hard_impact_05", 1.07f), ("gemget", 1.13f), ("train_tracks_loop", 0.97f),
            ("music_loop_1", 1f), ("music_loop_2", 1f),
        ];
        foreach (var (name, pitch) in voices)
        {
            var clip = WavDecoder.Decode(File.ReadAllBytes(Path.Combine(root, "sounds", name + ".wav")), name);
            var source = host.Scene.CreateObject(name).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Pitch = pitch;
            source.Volume = 0.5f;
            source.Loop = true; // keep all six playing for the whole run
            source.Play();
        }

        // A second scene for the sound manager's own per-frame work, its six channels busy.
        var managerHost = new HeadlessHost(assetsRoot: root);
        sound = managerHost.Scene.CreateObject("Sound").AddComponent<SoundManager>();
        sound.ManualStart();
        sound.PlayBgm("music_loop_1");
        sound.PlaySe("train_tracks_loop", -1, loop: true, stopSame: false, pitch: 1, delay: 0.3f);
        sound.PlaySe("Rocks 1", pitch: 0.95f);
        sound.PlaySe("gemget", pitch: 1.1f);
        managerHost.RunFrames(30);
        host.RunFrames(1);
    }

    /// <summary>One second of 48 kHz stereo, in 1,024-frame buffers.</summary>
    [Benchmark]
    public void MixOneSecond()
    {
        for (var frames = 0; frames < mixer.SampleRate; frames += BufferFrames)
            mixer.Mix(buffer.AsSpan(0, Math.Min(BufferFrames, mixer.SampleRate - frames) * 2));
    }

    /// <summary>One 1,024-frame buffer: its allocation column is the per-buffer figure.</summary>
    [Benchmark]
    public void MixOneBuffer() => mixer.Mix(buffer);

    /// <summary>A frame of the sound manager with a request for a cached clip (stop-same on a busy channel).</summary>
    [Benchmark]
    public int SoundManagerFrame()
    {
        var index = sound.PlaySe("Rocks 1", pitch: 1.05f);
        sound.ManualUpdate(1f / 60f);
        return index;
    }
}
