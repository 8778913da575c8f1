/*
 * Converts between WAV bytes and clips of interleaved float samples. Decoding walks the RIFF
 * chunks in file order, remembers the fmt fields, and passes the first data chunk to Convert,
 * which checks the layout and scales the samples. Encoding takes the opposite path, writing a
 * fixed 44-byte header followed by 16-bit samples. No state is kept between calls, and input that
 * cannot be decoded is reported as AudioFormatException.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads and writes RIFF WAVE files (integer PCM of 8/16/24/32 bits, 32-bit float).</summary>
public static class WavCodec
{
    public static AudioClip Decode(string name, ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE"))
            throw new AudioFormatException($"'{name}' is not a WAV file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFmt = false;
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            // The sum is done in long because a huge size could overflow int and pass the check;
            // sizes of 2 GB and up read as negative.
            if (size < 0 || body + (long)size > b.Length)
            {
                // A truncated data chunk still holds usable audio; any other damage is an error.
                if (Tag(b, pos, "data") && haveFmt) size = b.Length - body;
                else throw new AudioFormatException($"'{name}': chunk runs past the end of the file");
            }
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16) throw new AudioFormatException($"'{name}': short fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 14)..]);
                // 0xFFFE marks the extensible layout, where the actual format code is the first
                // two bytes of the sub-format GUID, 24 bytes into the chunk.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b[(body + 24)..]);
                haveFmt = true;
            }
            else if (Tag(b, pos, "data"))
            {
                if (!haveFmt) throw new AudioFormatException($"'{name}': data before fmt");
                return Convert(name, b.Slice(body, size), format, channels, rate, bits);
            }
            // Chunks are padded to even length and the size omits the pad byte: a 5-byte body at
            // 20 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new AudioFormatException($"'{name}': no data chunk");
    }

    private static AudioClip Convert(string name, ReadOnlySpan<byte> d, int format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 8 || rate is < 1000 or > 384000)
            throw new AudioFormatException($"'{name}': unsupported layout ({channels} ch, {rate} Hz)");
        bool isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32)))
            throw new AudioFormatException($"'{name}': unsupported encoding (format {format}, {bits} bits)");
        int bytesPer = bits / 8;
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo give 2 frames,
        // and 2 bytes are ignored.
        int frames = d.Length / (bytesPer * channels);
        var outp = new float[frames * channels];
        for (int i = 0; i < outp.Length; i++)
        {
            var s = d[(i * bytesPer)..];
            // Integer samples are divided by half their range, so the lowest value becomes -1.
            // 8-bit data is unsigned around 128; for 24 bits, shifting up and back down by 8
            // extends the sign, so FF FF FF becomes -1 rather than 16777215. Floats pass through
            // unclamped.
            outp[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.FromSamples(name, outp, channels, rate);
    }

    /// <summary>Writes the clip as 16-bit PCM.</summary>
    public static byte[] Encode16(AudioClip clip)
    {
        var data = clip.Data;
        var b = new byte[44 + data.Length * 2];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the tag and the size field itself, hence the 8 bytes less.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], b.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length * 2);
        // Clamping comes before the cast, since a louder sample would not fit a short. Full scale
        // 1 is stored as 32767, which Decode reads back as about 0.99997.
        for (int i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(Math.Clamp(data[i], -1f, 1f) * 32767f));
        return b;
    }

    /// <summary>
    /// Returns false when fewer than four bytes remain.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
