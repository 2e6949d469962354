/*
 * Builds a complete WAV file in memory, a fixed 44-byte header followed by the converted samples,
 * which Write then saves to disk.
 */
using System.Buffers.Binary;

namespace OreExpress.Engine.Audio;

/// <summary>Writes interleaved float samples as 16-bit PCM WAV (clamped to full scale, rounded).</summary>
public static class WavWriter
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the 8 bytes up to and including itself, hence 44 - 8 = 36 plus
        // the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: 48000 Hz stereo gives 48000 * 2 * 2 = 192000.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], ToPcm16(samples[i]));
        return bytes;
    }

    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        // Resolving the full path first gives a bare file name a folder too, the current one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(samples, channels, sampleRate));
    }

    /// <summary>
    /// Clamping first keeps the cast in range, since 2 would otherwise scale to 65534. The factor
    /// 32767 keeps both sides symmetric: -1 becomes -32767, and -32768 is never produced.
    /// </summary>
    public static short ToPcm16(float v) => (short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767f);
}
