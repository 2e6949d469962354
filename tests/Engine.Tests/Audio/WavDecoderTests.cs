/*
 * Feeds WavDecoder small files built in memory and checks the samples, the format fields and the
 * errors. Most files come from Wav, which writes a header by hand so that a test can choose any
 * format tag or damage the result afterwards. The round-trip test uses WavWriter instead, so it
 * also catches a writer and decoder that drift apart.
 */
using System.Buffers.Binary;
using OreExpress.Engine.Audio;

namespace OreExpress.Engine.Tests.Audio;

public sealed class WavDecoderTests
{
    // One frame of left = half scale, right = minus a quarter, in each encoding.
    public static TheoryData<ushort, int, byte[]> Formats => new()
    {
        { 1, 8, [192, 96] },
        { 1, 16, [0x00, 0x40, 0x00, 0xE0] },
        { 1, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xE0] },
        { 1, 32, [0, 0, 0, 0x40, 0, 0, 0, 0xE0] },
        { 3, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-0.25f)] },
        { 0xFFFE, 16, [0x00, 0x40, 0x00, 0xE0] },
    };

    /// <summary>
    /// Each row encodes the same two values. In 8 bits, which are unsigned around 128, 192 gives
    /// 64/128 = 0.5 and 96 gives -32/128 = -0.25; in 16 bits, 0x4000 is 16384/32768 = 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    public void Reads_every_common_sample_format(ushort format, int bits, byte[] frame)
    {
        var clip = WavDecoder.Decode(Wav(format, bits, 2, 22050, frame), "t");
        Assert.Equal((2, 22050, 1), (clip.Channels, clip.SampleRate, clip.Frames));
        Assert.Equal(0.5f, clip.Samples[0], 2);
        Assert.Equal(-0.25f, clip.Samples[1], 2);
    }

    [Fact]
    public void Round_trips_what_the_writer_writes()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        var clip = WavDecoder.Decode(WavWriter.Encode(samples, 1, 48000), "t");
        // Three decimals leave room for the rounding of the stored samples.
        for (var i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], clip.Samples[i], 3);
        Assert.Equal(6 / 48000f, clip.Length, 6);
    }

    [Fact]
    public void A_data_size_left_unknown_by_a_streaming_writer_reads_to_the_end_of_the_file()
    {
        // Samples whose bytes look like a chunk header, as they would be read if the size wrapped.
        var samples = "fmt \u0002\0\0\0"u8.ToArray();
        var bytes = Wav(1, 16, 1, 8000, samples);
        // Offset 4 holds the RIFF size and offset 40 the data size, as the plain header takes 44
        // bytes. Read as a signed number, 0xFFFFFFFF would be -1.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), 0xFFFFFFFF);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), 0xFFFFFFFF);
        var clip = WavDecoder.Decode(bytes, "stream");
        Assert.Equal(4, clip.Frames);
        // The comparison can be exact because dividing a 16-bit value by 32768, a power of two,
        // loses nothing in a float.
        for (var i = 0; i < 4; i++)
            Assert.Equal(BinaryPrimitives.ReadInt16LittleEndian(samples.AsSpan(2 * i)) / 32768f, clip.Samples[i]);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not riff")]
    [InlineData("no data")]
    [InlineData("compressed")]
    public void Broken_files_are_refused_with_a_clear_error(string kind)
    {
        // An empty data chunk makes a 44-byte file, and keeping 36 bytes cuts off exactly the data
        // chunk's header. The last case carries format tag 2 with 4-bit samples.
        var bytes = kind switch
        {
            "empty" => [],
            "not riff" => "RIFX\0\0\0\0WAVEfmt "u8.ToArray(),
            "no data" => Wav(1, 16, 1, 8000, [])[..36],
            _ => Wav(2, 4, 1, 8000, [1, 2]),
        };
        var e = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(bytes, "broken"));
        // The message must start with the name given to Decode, so that the error tells which clip
        // failed.
        Assert.StartsWith("broken:", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Lays out the RIFF header, the fmt chunk and the data chunk in turn. The byte rate at offset
    /// 28 and the block align at 32 stay zero, so a decoder that came to depend on them would fail
    /// these tests.
    /// </summary>
    private static byte[] Wav(ushort format, int bits, int channels, int rate, byte[] data)
    {
        var extensible = format == 0xFFFE;
        // The extensible form adds 24 bytes to the 16 of the plain fmt chunk, which moves the data
        // chunk from offset 36 to 60.
        var fmtSize = extensible ? 40 : 16;
        var b = new byte[12 + 8 + fmtSize + 8 + data.Length];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], b.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], fmtSize);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        if (extensible)
            BinaryPrimitives.WriteUInt16LittleEndian(s[(20 + 24)..], 1); // the sub-format GUID starts with the PCM tag
        var d = 20 + fmtSize;
        "data"u8.CopyTo(s[d..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(d + 4)..], data.Length);
        data.CopyTo(s[(d + 8)..]);
        return b;
    }
}
