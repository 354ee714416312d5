/*
 * Turns WAVE bytes into an AudioClip of interleaved floats, and a clip back into 16-bit PCM bytes.
 * Decode first walks the chunks, only noting the format fields and the data slice, then validates
 * them and converts samples, so the two chunks may come in either order. Encode16 writes one fixed
 * header followed by the samples. Both work without shared state, and unusable input to Decode
 * ends in InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Audio;

/// <summary>Reads and writes RIFF WAVE: PCM 8, 16, 24 and 32 bit and 32-bit float.</summary>
public static class WavCodec
{
    public static AudioClip Decode(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !Tag(wav, 0, "RIFF") || !Tag(wav, 8, "WAVE")) throw new InvalidDataException("Not a WAVE file.");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFormat = false, haveData = false;
        int pos = 12;
        // Needs a whole 8-byte chunk header, so stray trailing bytes end the walk. Unknown chunks
        // are skipped, and a repeated chunk replaces the earlier one.
        while (pos + 8 <= wav.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(pos + 4)..]);
            int body = pos + 8;
            if (size > (uint)(wav.Length - body)) size = (uint)(wav.Length - body); // tolerate a truncated last chunk
            var chunk = wav.Slice(body, (int)size);
            if (Tag(wav, pos, "fmt "))
            {
                if (chunk.Length < 16) throw new InvalidDataException("WAVE format chunk too short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // 0xFFFE marks the extensible format, where the actual encoding code is the first
                // two bytes of the sub-format at offset 24.
                if (format == 0xFFFE && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFormat = true;
            }
            else if (Tag(wav, pos, "data"))
            {
                data = chunk;
                haveData = true;
            }
            // Chunks are padded to even length: a size of 5 advances 6 bytes. The clamp above
            // keeps the cast to int from overflowing.
            pos = body + (int)size + (int)(size & 1);
        }
        if (!haveFormat || !haveData) throw new InvalidDataException("WAVE file without format or data.");
        if (channels is < 1 or > 8 || rate is < 1000 or > 384000) throw new InvalidDataException($"Unsupported WAVE layout: {channels} channels at {rate} Hz.");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"Unsupported WAVE encoding {format} with {bits} bits.");

        int bytesPer = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and leave 2 bytes unread.
        int frames = data.Length / (bytesPer * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 becomes -1. For 24 bits the sbyte cast
            // extends the sign: FF FF FF reads as -1, not 16777215.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.Create(name, samples, channels, rate);
    }

    /// <summary>16-bit PCM WAVE bytes of a clip.</summary>
    public static byte[] Encode16(AudioClip clip)
    {
        var data = clip.Data;
        var bytes = new byte[44 + data.Length * 2];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own 8-byte tag and size: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data.Length * 2);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data.Length * 2);
        // Clamping before the cast stops loud samples from wrapping: 1.5 scales past the range and
        // is stored as 32767.
        for (int i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)System.Math.Clamp(MathF.Round(data[i] * 32767f), -32768, 32767));
        return bytes;
    }

    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
