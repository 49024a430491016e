/*
 * Turns the bytes of a WAV file into float samples and back. Decode walks the chunks once, hands
 * the format chunk to ReadFormat, remembers where the sound data lies, and converts it only after
 * the walk, so the two chunks may come in either order and unknown ones are skipped. Encode writes
 * the minimal layout that Decode reads, with ToPcm16 as the counterpart of Decode's scaling.
 * Malformed or unsupported input ends in an InvalidDataException built by Bad, which carries the
 * caller's name for the sound.
 */
using System.Buffers.Binary;

namespace Evosaur.Engine;

/// <summary>RIFF/WAVE reading and writing for 16-bit PCM; every length in a file is checked before it is used.</summary>
internal static class WavCodec
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static (float[] samples, int channels, int sampleRate) Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12) throw Bad(name, $"{file.Length} bytes is too short for a RIFF header (12 bytes).");
        if (!file[..4].SequenceEqual("RIFF"u8)) throw Bad(name, "does not start with \"RIFF\".");
        if (!file.Slice(8, 4).SequenceEqual("WAVE"u8)) throw Bad(name, "is a RIFF file but not of type \"WAVE\".");
        // Computed as long because the 32-bit size plus 8 can exceed both int and uint. Once it is
        // known not to pass the file's length, the int casts of offsets below cannot overflow.
        // Bytes after this end are ignored.
        long riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(4, 4));
        if (riffEnd > file.Length)
            throw Bad(name, $"is truncated: its RIFF header declares {riffEnd} bytes but the file has {file.Length}.");

        int channels = 0, rate = 0;
        bool haveFormat = false;
        // An offset of −1 means no data chunk was seen; the length cannot tell, since an empty
        // data chunk is valid and gives zero samples.
        int dataOffset = -1, dataLength = 0;

        long pos = 12;
        while (pos < riffEnd)
        {
            if (riffEnd - pos < 8)
                throw Bad(name, $"has {riffEnd - pos} stray bytes at offset {pos} where a chunk header (8 bytes) should be.");
            var id = file.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice((int)pos + 4, 4));
            long body = pos + 8;
            // The size is compared with what remains before slicing, so a bad length gives a named
            // error instead of a range exception.
            if (size > riffEnd - body)
                throw Bad(name, $"chunk \"{ChunkName(id)}\" at offset {pos} declares {size} bytes but only {riffEnd - body} remain.");
            var chunk = file.Slice((int)body, (int)size);

            if (id.SequenceEqual("fmt "u8))
            {
                if (haveFormat) throw Bad(name, "has two \"fmt \" chunks.");
                (channels, rate) = ReadFormat(chunk, name);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (dataOffset >= 0) throw Bad(name, "has two \"data\" chunks.");
                dataOffset = (int)body;
                dataLength = (int)size;
            }
            // Chunks are padded to an even length; a missing pad byte at the very end is tolerated.
            pos = body + size + (size & 1);
        }

        if (!haveFormat) throw Bad(name, "has no \"fmt \" chunk.");
        if (dataOffset < 0) throw Bad(name, "has no \"data\" chunk.");
        // ReadFormat has ensured at least one channel, so the remainder below never divides by
        // zero. Stereo has 4-byte frames: 10 data bytes would be refused, 12 make three frames.
        int frameBytes = channels * 2;
        if (dataLength % frameBytes != 0)
            throw Bad(name, $"has {dataLength} bytes of sound data, not a whole number of {frameBytes}-byte frames.");

        var data = file.Slice(dataOffset, dataLength);
        var samples = new float[dataLength / 2];
        // Samples keep their file order, channels interleaved. Dividing by 32768 maps −32768 to
        // exactly −1, while 32767 stays just below 1.
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
        return (samples, channels, rate);
    }

    private static (int channels, int rate) ReadFormat(ReadOnlySpan<byte> fmt, string name)
    {
        if (fmt.Length < 16) throw Bad(name, $"has a \"fmt \" chunk of {fmt.Length} bytes; at least 16 are needed.");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);

        if (tag == FormatExtensible)
        {
            // The real format is the first two bytes of the sub-format GUID at offset 24.
            if (fmt.Length < 40) throw Bad(name, $"has an extensible \"fmt \" chunk of {fmt.Length} bytes; 40 are needed.");
            // Replacing the tag sends the extensible form through the same PCM check as the plain
            // one.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        if (tag != FormatPcm) throw Bad(name, $"uses encoding {tag}; only integer PCM (1) is supported.");
        if (bits != 16) throw Bad(name, $"has {bits}-bit samples; only 16-bit PCM is supported.");
        if (channels < 1 || channels > AudioClip.MaxChannels)
            throw Bad(name, $"declares {channels} channels; 1 to {AudioClip.MaxChannels} are supported.");
        if (rate < 1 || rate > AudioClip.MaxSampleRate)
            throw Bad(name, $"declares a sample rate of {rate}; 1 to {AudioClip.MaxSampleRate} are supported.");
        // Decode steps by two bytes per sample and never uses this field, so a file that
        // disagrees, such as stereo with 6-byte frames, must be refused here.
        if (blockAlign != channels * 2)
            throw Bad(name, $"declares {blockAlign}-byte frames, but {channels} channels of 16 bits need {channels * 2}.");
        return (channels, (int)rate);
    }

    /// <summary>
    /// Writes a fixed 44-byte header and then the samples. For Decode to accept the result, the
    /// sample count must be a multiple of the channels, and channels and rate must lie within
    /// AudioClip's limits.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte header: 44 − 8 = 36, plus the data. No pad byte
        // is needed because two bytes per sample is always even.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s.Slice(44 + i * 2, 2), ToPcm16(samples[i]));
        return file;
    }

    /// <summary>
    /// Clamping matters at full scale: 1.0 scales to 32768, one too many for a short, and becomes
    /// 32767 instead of wrapping to −32768. Values that came from Decode return to their exact
    /// 16-bit number.
    /// </summary>
    public static short ToPcm16(float sample) =>
        (short)Math.Clamp((int)MathF.Round(sample * 32768f), short.MinValue, short.MaxValue);

    /// <summary>
    /// Shows bytes outside printable ASCII as '?', so a corrupt id cannot garble the error message.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(c);
    }

    private static InvalidDataException Bad(string name, string what) => new($"WAV \"{name}\" {what}");
}
