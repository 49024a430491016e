/*
 * Tests AudioClip in three ways: clips made from sample arrays, clips written to WAV bytes and
 * read back, and WAV bytes that are unusual or damaged. The WAV inputs are built in memory by the
 * private helpers: Format or ExtensibleFormat gives the format fields, Pcm gives the samples,
 * Chunk wraps either one with an id and a size, and Riff puts the file header in front. The
 * helpers check nothing, so the same calls build good files and faulty ones.
 */
using System.Buffers.Binary;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public sealed class AudioClipTests
{
    /// <summary>
    /// Length is frames divided by rate, with the channel count left out: 12000 frames at 8000 Hz
    /// last 1.5 s, though in stereo the array holds 24000 floats. The last row shows that an empty
    /// clip is accepted and has length 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8000, 8000, 1.0f)]
    [InlineData(2, 8000, 12000, 1.5f)]
    [InlineData(1, 44100, 22050, 0.5f)]
    [InlineData(2, 22050, 0, 0f)]
    public void A_clip_made_in_code_has_the_length_of_its_frames(int channels, int rate, int frames, float seconds)
    {
        var clip = AudioClip.Create("made", new float[frames * channels], channels, rate);
        Assert.Equal(frames, clip.Frames);
        Assert.Equal(seconds, clip.Length, 6);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
    }

    [Fact]
    public void Create_refuses_samples_that_do_not_fill_whole_frames()
    {
        // A frame holds one sample per channel, so 5 floats in 2 channels would leave half a
        // frame. Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would fail
        // here although it derives from ArgumentException.
        var e = Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[5], 2, 8000));
        Assert.Contains("whole frames", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("none", new float[4], 0, 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("slow", new float[4], 1, 0));
    }

    [Fact]
    public void Wav_written_and_read_back_keeps_layout_and_samples()
    {
        // Holds both ends of the 16-bit range and the steps next to zero, where a wrong scale,
        // rounding or clamp would show first. The comparison at the end is exact, so a sample may
        // not move by even one step.
        var samples = new short[] { 0, 1, -1, 32767, -32768, 12345, -2345, 7 };
        var clip = AudioClip.Create("round", samples, 2, 11025);
        var back = AudioClip.FromWav(clip.ToWav(), "round");
        Assert.Equal(2, back.Channels);
        Assert.Equal(11025, back.SampleRate);
        Assert.Equal(4, back.Frames);
        var pcm = new short[samples.Length];
        back.CopyPcm16(pcm);
        Assert.Equal(samples, pcm);
    }

    [Fact]
    public void Wav_with_extra_chunks_odd_padding_and_extensible_format_reads()
    {
        // fmt (extensible, 40 bytes) + an odd-sized LIST chunk with its pad byte + data
        var body = new List<byte>();
        body.AddRange(Chunk("fmt ", ExtensibleFormat(channels: 1, rate: 16000)));
        // Three content bytes are followed by one pad byte that the size field does not count. A
        // reader that skips only the declared 3 bytes would look for the data chunk one byte too
        // early.
        body.AddRange(Chunk("LIST", new byte[] { 1, 2, 3 }));
        body.AddRange(Chunk("data", Pcm(100, -100, 200)));
        var clip = AudioClip.FromWav(Riff(body.ToArray()), "ext");
        Assert.Equal(3, clip.Frames);
        Assert.Equal(16000, clip.SampleRate);
        // 16-bit samples become floats by dividing by 32768, a power of two, so the result is
        // exact and needs no tolerance.
        Assert.Equal(100 / 32768f, clip.Samples[0]);
        Assert.Equal(200 / 32768f, clip.Samples[2]);
    }

    public static TheoryData<string, byte[], string> Malformed()
    {
        var fmt = Chunk("fmt ", Format(1, 2, 8000, 16));
        var data = Chunk("data", Pcm(1, 2, 3, 4));
        // The layout is fixed: a 12-byte header, 24 bytes of format chunk, then the data chunk at
        // offset 36 with its size at offset 40, 52 bytes in all. The offsets patched below and the
        // one in the expected message depend on it.
        var good = Riff(fmt.Concat(data).ToArray());
        // The header still promises 52 bytes, but 49 are left.
        var truncated = good[..^3];
        var lying = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(lying.AsSpan(40), 4000); // data chunk longer than the file
        var lyingRiff = (byte[])lying.Clone();
        // The size in the header agrees with the real length (52 - 8 = 44), so the only false
        // number is the data chunk's, and the error must come from there.
        BinaryPrimitives.WriteUInt32LittleEndian(lyingRiff.AsSpan(4), (uint)(lying.Length - 8));
        var notRiff = (byte[])good.Clone();
        notRiff[0] = (byte)'X';
        var notWave = (byte[])good.Clone();
        notWave[8] = (byte)'A';
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "too short" },
            { "not RIFF", notRiff, "does not start with \"RIFF\"" },
            { "not WAVE", notWave, "not of type \"WAVE\"" },
            { "file cut short", truncated, "is truncated" },
            { "chunk past the end", lyingRiff, "chunk \"data\" at offset 36 declares 4000 bytes" },
            { "no fmt", Riff(data), "no \"fmt \" chunk" },
            { "no data", Riff(fmt), "no \"data\" chunk" },
            { "8-bit", Riff(Chunk("fmt ", Format(1, 1, 8000, 8)).Concat(data).ToArray()), "8-bit samples" },
            { "float", Riff(Chunk("fmt ", Format(3, 1, 8000, 32)).Concat(data).ToArray()), "encoding 3" },
            { "no channels", Riff(Chunk("fmt ", Format(1, 0, 8000, 16)).Concat(data).ToArray()), "0 channels" },
            { "short fmt", Riff(Chunk("fmt ", new byte[10]).Concat(data).ToArray()), "at least 16" },
            { "partial frame", Riff(fmt.Concat(Chunk("data", Pcm(1, 2, 3))).ToArray()), "not a whole number of 4-byte frames" },
            { "stray tail", Riff(fmt.Concat(data).Concat(new byte[] { 1, 2, 3 }).ToArray()), "stray bytes" },
        };
    }

    /// <summary>
    /// The message must start with the clip's name and contain the text for that one fault, so a
    /// file refused for another reason still fails the test. The label only helps to read a
    /// failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_wav_is_refused_with_a_message_that_names_the_fault(string why, byte[] file, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(file, "bad"));
        Assert.StartsWith("WAV \"bad\"", e.Message);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    [Fact]
    public void Damaged_wav_files_either_read_or_fail_as_invalid_data_never_out_of_range()
    {
        var good = AudioClip.Create("src", new short[] { 1, -2, 3, -4, 5, -6, 7, -8 }, 2, 8000).ToWav();
        // The fixed seed makes a run repeat the same damage, so a failure can be reproduced.
        var random = new Random(7);
        // Cuts the file at every length, from no bytes up to and including the whole file.
        for (int len = 0; len <= good.Length; len++) Check(good[..len]);
        for (int trial = 0; trial < 3000; trial++)
        {
            var bad = (byte[])good.Clone();
            int flips = random.Next(1, 4);
            for (int i = 0; i < flips; i++) bad[random.Next(bad.Length)] = (byte)random.Next(256);
            Check(bad);
        }

        static void Check(byte[] file)
        {
            // Only InvalidDataException is swallowed. Any other exception, such as an index out of
            // range, leaves Check and fails the test, and so does the assertion on a clip that was
            // read.
            try
            {
                var clip = AudioClip.FromWav(file);
                Assert.Equal(clip.Frames * clip.Channels, clip.Samples.Length);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    private static byte[] Riff(byte[] body)
    {
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the id and the size field itself, so it is the body plus the 4
        // bytes of "WAVE".
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }

    private static byte[] Chunk(string id, byte[] content)
    {
        // Chunks start on even offsets, so odd content gets a zero byte at the end: 3 bytes of
        // content make 8 + 3 + 1 = 12. The id has to be four characters, because the size is
        // written at offset 4.
        var c = new byte[8 + content.Length + (content.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(4), (uint)content.Length);
        content.CopyTo(c, 8);
        return c;
    }

    private static byte[] Format(ushort tag, ushort channels, uint rate, ushort bits)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), rate);
        // Bytes per second, and below it bytes per frame: 16-bit stereo at 8000 Hz gives 32000 and
        // 4.
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), rate * channels * (uint)(bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), bits);
        return f;
    }

    private static byte[] ExtensibleFormat(ushort channels, uint rate)
    {
        var f = new byte[40];
        Format(0xFFFE, channels, rate, 16).CopyTo(f, 0);
        // Counts the extension bytes after this field: 16 + 2 + 22 = 40.
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(24), 1); // sub-format: PCM
        return f;
    }

    private static byte[] Pcm(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }
}
