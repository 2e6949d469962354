/*
 * Parses a WAV held in memory into an AudioClip of float samples. Decode first walks the chunks,
 * remembering the format fields and the data slice, and converts only once the walk is over, so
 * those two chunks may come in either order. SampleReader then picks one conversion delegate for
 * the whole file, and the frame loop applies it sample by sample, copying mono and stereo as they
 * are and averaging wider layouts into two channels.
 */
using System.Buffers.Binary;

namespace OreExpress.Engine.Audio;

/// <summary>
/// RIFF/WAVE reader: PCM 8, 16, 24 and 32 bit, IEEE float 32 and 64 bit, plain or extensible headers,
/// one or two channels (more are folded down to stereo). Broken files throw <see cref="InvalidDataException"/>.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        ReadOnlySpan<byte> data = default;
        var found = false;
        var pos = 12;
        // Goes on only while a full 8-byte chunk header is left, so a few stray bytes at the end
        // are ignored. Chunks with other ids are stepped over, and a repeated fmt or data chunk
        // replaces the earlier one.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                    throw new InvalidDataException($"{name}: fmt chunk too short");
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // An extensible header keeps the real format code in the first two bytes of its
                // sub-format field, at offset 24.
                if (format == FormatExtensible && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = bytes.Slice(body, available);
                found = true;
            }
            // Sizes are clamped to what the file holds, so a streaming writer's "unknown" 0xFFFFFFFF reads to the end;
            // in 64 bits, because that size plus its pad byte wraps to 0 in 32 and the samples would be read as chunks.
            pos = body + (int)Math.Min(size + (long)(size & 1), bytes.Length - body);
        }
        if (channels <= 0 || rate <= 0)
            throw new InvalidDataException($"{name}: missing or invalid fmt chunk");
        if (!found)
            throw new InvalidDataException($"{name}: no data chunk");
        // Has to come before the division below: an unsupported depth, 0 included, is rejected
        // here, so width is at least 1.
        var reader = SampleReader(format, bits) ?? throw new InvalidDataException($"{name}: unsupported sample format {format} with {bits} bits");
        var width = bits / 8;
        // Rounds down, so a cut-off last frame is dropped: 10 bytes of 16-bit stereo give 10 / 4 =
        // 2 frames.
        var frames = data.Length / (width * channels);
        var outChannels = Math.Min(channels, 2);
        var samples = new float[frames * outChannels];
        for (var i = 0; i < frames; i++)
        {
            var frame = data.Slice(i * width * channels, width * channels);
            if (channels <= 2)
            {
                for (var c = 0; c < channels; c++)
                    samples[(i * outChannels) + c] = reader(frame.Slice(c * width, width));
            }
            else
            {
                // Fold extra channels evenly into left and right.
                float l = 0, r = 0;
                for (var c = 0; c < channels; c++)
                {
                    var s = reader(frame.Slice(c * width, width));
                    if ((c & 1) == 0)
                        l += s;
                    else
                        r += s;
                }
                // Even-numbered channels went left and odd ones right, so each side is divided by
                // its own count: five channels give 3 and 2.
                samples[i * 2] = l / ((channels + 1) / 2);
                samples[(i * 2) + 1] = r / (channels / 2);
            }
        }
        return new AudioClip(name, samples, outChannels, rate);
    }

    private delegate float Reader(ReadOnlySpan<byte> b);

    /// <summary>
    /// Integer samples are scaled to -1 up to just under 1; 8-bit ones are unsigned, with silence
    /// at 128. The 24-bit case shifts up and back down to spread the sign bit, so FF FF FF becomes
    /// -1 and not 16777215. Float samples pass through unclamped.
    /// </summary>
    private static Reader? SampleReader(ushort format, int bits) => (format, bits) switch
    {
        (FormatPcm, 8) => static b => (b[0] - 128) / 128f,
        (FormatPcm, 16) => static b => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
        (FormatPcm, 24) => static b => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
        (FormatPcm, 32) => static b => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
        (FormatFloat, 32) => static b => BinaryPrimitives.ReadSingleLittleEndian(b),
        (FormatFloat, 64) => static b => (float)BinaryPrimitives.ReadDoubleLittleEndian(b),
        _ => null,
    };
}
