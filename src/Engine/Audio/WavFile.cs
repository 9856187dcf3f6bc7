/*
 * Converts between WAV bytes and an AudioClip in memory. Read walks the chunks first, noting the
 * format and where the sample data lies, and decodes only afterwards, so the two chunks may come
 * in either order. Sample turns each stored value into a float and Read averages the channels.
 * Write emits a fixed header and 16-bit mono, so a stereo or 24-bit source does not survive a
 * round trip unchanged.
 */
using System.Buffers.Binary;

namespace CityDrive.Engine.Audio;

/// <summary>Reads PCM (8, 16, 24, 32 bit) and float WAV files, mixed down to mono; writes 16-bit mono.</summary>
public static class WavFile
{
    public static bool IsWav(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip Read(byte[] bytes, string name = "clip")
    {
        var b = bytes.AsSpan();
        if (!IsWav(b)) throw new InvalidDataException("not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            var id = b.Slice(pos, 4);
            // A size field larger than what remains is cut to the remainder, so a truncated file
            // still yields the samples it has. Comparing as uint keeps huge sizes from turning
            // negative.
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4)), (uint)(b.Length - pos - 8));
            var body = b.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible format holds the real format code in bytes 24 and 25, hence the
                // size check.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8)) { data = body; haveData = true; }
            // Chunks are padded to even length: a 5-byte body advances 14 bytes.
            pos += 8 + size + (size & 1);
        }
        if (channels <= 0 || rate <= 0 || !haveData) throw new InvalidDataException("missing fmt or data chunk");
        bool isFloat = format == 3;
        // Accepted depths are whole bytes, so the frame size below cannot be zero.
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            throw new InvalidDataException($"unsupported WAV encoding (format {format}, {bits} bits)");
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo give 2 frames.
        int bytesPer = bits / 8, frame = bytesPer * channels, frames = data.Length / frame;
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += Sample(data.Slice(f * frame + c * bytesPer, bytesPer), bits, isFloat);
            samples[f] = sum / channels;
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128. The 24-bit shifts extend the sign: FF FF FF becomes
    /// -1, not 16777215.
    /// </summary>
    private static float Sample(ReadOnlySpan<byte> s, int bits, bool isFloat) => (bits, isFloat) switch
    {
        (32, true) => BinaryPrimitives.ReadSingleLittleEndian(s),
        (64, true) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
        (8, _) => (s[0] - 128) / 128f,
        (16, _) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        (24, _) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };

    public static byte[] Write(AudioClip clip)
    {
        int n = clip.SampleCount;
        var b = new byte[44 + n * 2];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + n * 2);
        "WAVEfmt "u8.CopyTo(s[8..]); BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate); BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2); BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], n * 2);
        // Clamping before the cast makes 1.5 write 32767 instead of wrapping.
        for (int i = 0; i < n; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp(clip.Samples[i] * 32767f, -32768f, 32767f));
        return b;
    }
}
