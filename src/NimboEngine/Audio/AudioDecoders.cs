using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace NimboEngine;

/// <summary>Turns WAV (integer PCM of 8 to 32 bits, 32-bit float) and Ogg Vorbis files into float samples.</summary>
internal static class AudioDecoders
{
    // A header that claims more than this is taken as damaged rather than allocated.
    private const int MaxSamples = 64 * 1024 * 1024;

    internal static AudioType Sniff(byte[] b)
    {
        if (b.Length >= 12 && Encoding.ASCII.GetString(b, 0, 4) == "RIFF" && Encoding.ASCII.GetString(b, 8, 4) == "WAVE")
            return AudioType.WAV;
        if (b.Length >= 4 && Encoding.ASCII.GetString(b, 0, 4) == "OggS")
            return AudioType.OGGVORBIS;
        return AudioType.UNKNOWN;
    }

    internal static AudioClip.Decoded Wav(byte[] b)
    {
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            return Fail("not a WAV file (no RIFF/WAVE header)");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (body + size > b.Length)
                size = b.Length - body;
            if (id == "fmt ")
            {
                if (size < 16)
                    return Fail("the WAV format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // The extensible format names the real one in its sub-format.
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat)
                    return Fail("the WAV data comes before its format");
                return Pcm(b.AsSpan(body, (int)size), format, channels, rate, bits);
            }
            pos = body + (int)size + (int)(size & 1);
        }
        return Fail(haveFormat ? "the WAV file has no data chunk" : "the WAV file has no format chunk");
    }

    private static AudioClip.Decoded Pcm(ReadOnlySpan<byte> d, int format, int channels, int rate, int bits)
    {
        if (channels < 1 || channels > 8)
            return Fail("unsupported WAV channel count " + channels);
        if (rate < 1000 || rate > 384000)
            return Fail("unsupported WAV sample rate " + rate);
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            return Fail("unsupported WAV encoding (format " + format + ", " + bits + " bits)");
        int bytesPer = bits / 8;
        int frames = d.Length / (bytesPer * channels);
        if ((long)frames * channels > MaxSamples)
            return Fail("the WAV file is too long");
        var s = new float[frames * channels];
        for (int i = 0; i < s.Length; i++)
        {
            ReadOnlySpan<byte> x = d.Slice(i * bytesPer, bytesPer);
            s[i] = bits switch
            {
                8 => (x[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(x) / 32768f,
                24 => ((x[0] | (x[1] << 8) | ((sbyte)x[2] << 16))) / 8388608f,
                _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(x),
                _ => BinaryPrimitives.ReadInt32LittleEndian(x) / 2147483648f,
            };
        }
        return new AudioClip.Decoded(s, channels, rate, null);
    }

    internal static AudioClip.Decoded Ogg(byte[] b)
    {
        if (Sniff(b) != AudioType.OGGVORBIS)
            return Fail("not an Ogg file (no OggS header)");
        using var reader = new NVorbis.VorbisReader(new MemoryStream(b, false), true);
        int channels = reader.Channels, rate = reader.SampleRate;
        if (channels < 1 || rate < 1)
            return Fail("the Ogg Vorbis stream has no audio");
        var all = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples * channels < MaxSamples ? (int)(reader.TotalSamples * channels) : 4096);
        var buffer = new float[4096 * channels];
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            if (all.Count + n > MaxSamples)
                return Fail("the Ogg Vorbis file is too long");
            for (int i = 0; i < n; i++)
                all.Add(buffer[i]);
        }
        return new AudioClip.Decoded(all.ToArray(), channels, rate, null);
    }

    /// <summary>A 16-bit PCM WAV file of the samples (tests and tools make sounds with it).</summary>
    internal static byte[] EncodeWav(float[] samples, int channels, int rate)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + samples.Length * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples.Length * 2);
        foreach (float f in samples)
            w.Write((short)Math.Clamp(MathF.Round(f * 32767f), -32768f, 32767f));
        w.Flush();
        return ms.ToArray();
    }

    private static AudioClip.Decoded Fail(string why) => new(null, 0, 0, why);
}
