/*
 * Turns Ogg Vorbis bytes into an AudioClip by letting raylib decode them into native memory, then
 * copying at most two channels into a managed interleaved array.
 */
using Raylib_cs;

namespace OreExpress.Engine.Audio.Output;

/// <summary>Ogg Vorbis through raylib's decoder (needs no audio device; safe on a loader thread).</summary>
public static unsafe class OggDecoder
{
    public static AudioClip Decode(byte[] bytes, string name)
    {
        var wave = Raylib.LoadWaveFromMemory(".ogg", bytes);
        if (!Raylib.IsWaveValid(wave))
            throw new InvalidDataException($"{name}: not a readable Ogg Vorbis file");
        try
        {
            var channels = (int)wave.Channels;
            var frames = (int)wave.SampleCount;
            // A second native buffer beside the wave, so each has its own finally and both are
            // released even if building the clip throws.
            var raw = Raylib.LoadWaveSamples(wave);
            try
            {
                var outChannels = Math.Min(channels, 2);
                var samples = new float[frames * outChannels];
                for (var i = 0; i < frames; i++)
                {
                    // Channels past the second are dropped, not mixed: with six, frame 1 reads
                    // raw[6] and raw[7] into samples[2] and samples[3].
                    for (var c = 0; c < outChannels; c++)
                        samples[(i * outChannels) + c] = raw[(i * channels) + c];
                }
                return new AudioClip(name, samples, outChannels, (int)wave.SampleRate);
            }
            finally
            {
                Raylib.UnloadWaveSamples(raw);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
