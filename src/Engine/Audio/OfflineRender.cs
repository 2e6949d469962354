namespace OreExpress.Engine.Audio;

/// <summary>Renders the mix faster than real time, for tests and for checking by ear. Sources advance as if played.</summary>
public static class OfflineRender
{
    public static float[] Render(AudioMixer mixer, float seconds)
    {
        var frames = (int)Math.Round(Math.Max(0f, seconds) * mixer.SampleRate);
        var buffer = new float[frames * 2];
        const int chunk = 1024;
        for (var f = 0; f < frames; f += chunk)
            mixer.Mix(buffer.AsSpan(f * 2, Math.Min(chunk, frames - f) * 2));
        return buffer;
    }

    public static void ToWav(AudioMixer mixer, string path, float seconds) =>
        WavWriter.Write(path, Render(mixer, seconds), 2, mixer.SampleRate);
}
