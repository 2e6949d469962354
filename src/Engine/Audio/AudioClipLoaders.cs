using OreExpress.Engine.Audio.Output;
using OreExpress.Engine.Resources;

namespace OreExpress.Engine.Audio;

/// <summary>Teaches a resource store to decode ".wav" and ".ogg" files into <see cref="AudioClip"/>s.</summary>
public static class AudioClipLoaders
{
    /// <summary>The extensions of the files decoded as clips.</summary>
    public static IReadOnlyList<string> Extensions { get; } = [".wav", ".ogg"];

    public static void Register(ResourceStore store)
    {
        store.RegisterLoader(".wav", static (bytes, path) => WavDecoder.Decode(bytes, Path.GetFileNameWithoutExtension(path)));
        store.RegisterLoader(".ogg", static (bytes, path) => OggDecoder.Decode(bytes, Path.GetFileNameWithoutExtension(path)));
    }
}
