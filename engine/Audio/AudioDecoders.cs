/*
 * Turns the bytes of an audio file into an AudioClip of interleaved float samples, picking the
 * format from the leading bytes and not from the name. WAV is parsed here chunk by chunk, while
 * OGG and MP3 go to library readers whose blocks are gathered by one shared loop. Each path keeps
 * the first one or two channels, drops the others without mixing them in, and hands the result to
 * AudioClip.Wrap. Unsupported, unusable or overlong input is reported with InvalidDataException.
 */
using System.Buffers.Binary;

namespace Wumblet.Engine.Audio;

/// <summary>WAV (own parser), OGG Vorbis (NVorbis) and MP3 (NLayer) decoding to float PCM.</summary>
internal static class AudioDecoders
{
    /// <summary>Upper bound of decoded samples (per clip, all channels): 20 minutes of 48 kHz stereo.</summary>
    private const long MaxSamples = 48_000L * 2 * 60 * 20;

    public static AudioClip Decode(string name, byte[] bytes)
    {
        // The length tests come first because Ascii indexes without a bounds check.
        if (bytes.Length >= 12 && Ascii(bytes, 0, "RIFF") && Ascii(bytes, 8, "WAVE")) return DecodeWav(name, bytes);
        if (bytes.Length >= 4 && Ascii(bytes, 0, "OggS")) return DecodeOgg(name, bytes);
        // An MP3 may open with an ID3 tag or directly with a frame, whose first 11 bits are set:
        // FF FB passes, since FB & E0 is E0.
        if (bytes.Length >= 3 && (Ascii(bytes, 0, "ID3") || (bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0))) return DecodeMp3(name, bytes);
        throw new InvalidDataException("not a WAV, OGG or MP3 stream");
    }

    private static bool Ascii(byte[] b, int at, string s)
    {
        for (int i = 0; i < s.Length; i++) if (b[at + i] != s[i]) return false;
        return true;
    }

    // ---- WAV ----

    private static AudioClip DecodeWav(string name, byte[] b)
    {
        int pos = 12;
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        int dataStart = -1, dataLength = 0;
        // Chunks are walked until fewer than 8 header bytes remain; each pass moves on by at least
        // 8, so the loop ends.
        while (pos + 8 <= b.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            long avail = b.Length - body;
            // Clamping to the bytes left keeps the length within int and the data slice inside the
            // array.
            int len = (int)Math.Min(size, avail);
            if (Ascii(b, pos, "fmt "))
            {
                if (len < 16) throw new InvalidDataException("WAV format chunk is too short");
                var f = b.AsSpan(body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // With tag 0xFFFE the sample format code sits at offset 24 of the chunk, so 26
                // bytes must be present.
                if (format == 0xFFFE && len >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
            }
            else if (Ascii(b, pos, "data"))
            {
                dataStart = body;
                dataLength = len; // a streamed file may claim more than it holds
                // If data comes before the format chunk, the walk goes on to find the format.
                if (format >= 0) break;
            }
            // Chunks are padded to even length: a 5-byte body advances by 6.
            pos = body + len + (len & 1);
        }
        if (format < 0) throw new InvalidDataException("WAV has no format chunk");
        if (dataStart < 0) throw new InvalidDataException("WAV has no data chunk");
        if (channels < 1 || rate < 1000 || rate > 384_000) throw new InvalidDataException($"WAV has an unusable format ({channels} channels, {rate} Hz)");
        int bytesPer = bits / 8;
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool flt = format == 3 && bits is 32 or 64;
        if (!pcm && !flt) throw new InvalidDataException($"WAV sample format {format}/{bits} bit is not supported");
        // A frame stride too small for its samples is raised, so channel reads stay inside the
        // frame and the division below never sees zero. A larger stride is kept and its extra
        // bytes are skipped.
        if (blockAlign < bytesPer * channels) blockAlign = bytesPer * channels;
        int frames = dataLength / blockAlign;
        int outCh = Math.Min(2, channels);
        // Counted in long, after the cut to two channels, so the int product below cannot
        // overflow.
        if ((long)frames * outCh > MaxSamples) throw new InvalidDataException("WAV is too long");
        var data = new float[frames * outCh];
        var src = b.AsSpan(dataStart, frames * blockAlign);
        for (int i = 0; i < frames; i++)
        {
            var frame = src.Slice(i * blockAlign);
            for (int c = 0; c < outCh; c++)
            {
                var s = frame.Slice(c * bytesPer);
                // Integers are scaled to -1 up to just under 1. 8-bit data is unsigned, so 128 is
                // silence; for 24 bits, shifting left then right by 8 extends the sign: bytes 00
                // 00 80 become -8388608, giving -1.
                float v = (flt, bits) switch
                {
                    (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                    (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                    (false, 8) => (s[0] - 128) / 128f,
                    (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    (false, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
                data[i * outCh + c] = v;
            }
        }
        return AudioClip.Wrap(name, data, outCh, rate);
    }

    // ---- OGG Vorbis ----

    private static AudioClip DecodeOgg(string name, byte[] bytes)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels, rate = reader.SampleRate;
        if (channels < 1 || rate < 1000) throw new InvalidDataException($"OGG has an unusable format ({channels} channels, {rate} Hz)");
        var chunk = new float[4096 * channels];
        // The lambda ignores its argument and fills chunk, the same array Collect reads from.
        // Collect finishes before the reader is disposed.
        return Collect(name, channels, rate, span => reader.ReadSamples(chunk, 0, chunk.Length), chunk);
    }

    // ---- MP3 ----

    private static AudioClip DecodeMp3(string name, byte[] bytes)
    {
        using var mp3 = new NLayer.MpegFile(new MemoryStream(bytes, writable: false));
        int channels = mp3.Channels, rate = mp3.SampleRate;
        if (channels < 1 || rate < 1000) throw new InvalidDataException($"MP3 has an unusable format ({channels} channels, {rate} Hz)");
        var chunk = new float[4096 * channels];
        return Collect(name, channels, rate, _ => mp3.ReadSamples(chunk, 0, chunk.Length), chunk);
    }

    /// <summary>Reads interleaved blocks until the decoder ends, keeping at most two channels.</summary>
    private static AudioClip Collect(string name, int channels, int rate, Func<int, int> read, float[] chunk)
    {
        int outCh = Math.Min(2, channels);
        // Starts with room for one second and grows as needed.
        var list = new List<float>(rate * outCh);
        while (true)
        {
            int n = read(0);
            if (n <= 0) break;
            // The read count is in floats over all channels, so 8192 stereo floats are 4096
            // frames.
            int frames = n / channels;
            for (int i = 0; i < frames; i++)
                for (int c = 0; c < outCh; c++) list.Add(chunk[i * channels + c]);
            // Checked after each block, so the list passes the limit by at most one block before
            // this throws.
            if (list.Count > MaxSamples) throw new InvalidDataException("stream is too long");
        }
        if (list.Count == 0) throw new InvalidDataException("stream holds no samples");
        return AudioClip.Wrap(name, list.ToArray(), outCh, rate);
    }
}
