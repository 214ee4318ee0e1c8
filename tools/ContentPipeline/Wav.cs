/*
 * Converts 16-bit mono samples to and from WAV bytes held wholly in memory. Write lays down one
 * fixed 44-byte header and then the samples, while ReadMono16 walks the chunks one by one, skips
 * those it doesn't know and returns at the first data chunk, which must come after a format chunk.
 * Neither keeps state between calls, and input the reader can't accept ends in
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace ContentPipeline;

/// <summary>16-bit mono PCM WAV files: written for generated sounds and voice-overs, read from the speech synthesiser.</summary>
public static class Wav
{
    public static byte[] Write(ReadOnlySpan<short> samples, int rate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes: 100 samples make a 244-byte array and a size
        // of 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);        // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);        // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);        // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);       // bits
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>
    /// The samples and rate of a 16-bit mono PCM WAV. A streamed file (whose sizes say "to the end") is read to its end.
    /// </summary>
    public static (short[] samples, int rate) ReadMono16(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAV stream");
        int pos = 12, rate = 0;
        bool format = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            // Read unsigned into a long, so a streamed file's 0xFFFFFFFF stays a huge size that
            // the Min below cuts to the bytes left; as an int it would be -1 and win the Min.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]);
            pos += 8;
            long available = Math.Min(size, b.Length - pos);
            if (id.SequenceEqual("fmt "u8))
            {
                // The last field read, bits, ends at byte 16 of the chunk.
                if (available < 16) throw new InvalidDataException("short format chunk");
                int tag = BinaryPrimitives.ReadInt16LittleEndian(b[pos..]);
                int channels = BinaryPrimitives.ReadInt16LittleEndian(b[(pos + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
                int bits = BinaryPrimitives.ReadInt16LittleEndian(b[(pos + 14)..]);
                if (tag != 1 || channels != 1 || bits != 16 || rate < 1000) throw new InvalidDataException($"expected 16-bit mono PCM, got format {tag}, {channels} channel(s), {bits} bits");
                format = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!format) throw new InvalidDataException("data before the format chunk");
                // An odd last byte is dropped: 1001 bytes left give 1000 bytes, so 500 samples.
                var data = b.Slice(pos, (int)available & ~1);
                var samples = new short[data.Length / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
                return (samples, rate);
            }
            // Chunks are padded to even length, so a 5-byte chunk moves pos by 6. After a cut-off
            // chunk pos is at or past the end and the loop stops.
            pos += (int)available + (int)(available & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
