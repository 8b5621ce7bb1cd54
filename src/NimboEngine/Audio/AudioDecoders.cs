using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.Globalization;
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
        using var stream = new MemoryStream(b, false);
        if (WavLayoutOf(stream, out WavLayout layout) is string problem)
            return Fail(problem);
        return Pcm(b.AsSpan((int)layout.DataStart, (int)layout.DataLength), layout.Channels, layout.Rate, layout.Bits, layout.Format == 3);
    }

    /// <summary>
    /// Why a sound file of the type cannot be decoded, from its headers alone (a WAV file's chunks up to its data, an
    /// Ogg Vorbis stream's header packets): what decoding the whole file would say of them, or null. No sample is read.
    /// </summary>
    internal static string? HeaderProblem(Stream stream, AudioType type)
    {
        try
        {
            switch (type)
            {
                case AudioType.WAV:
                    return WavLayoutOf(stream, out _);
                case AudioType.OGGVORBIS:
                    string? problem = OpenOgg(stream, leaveOpen: true, out NVorbis.VorbisReader? reader);
                    reader?.Dispose();
                    return problem;
                default:
                    return "not a WAV or Ogg Vorbis file";
            }
        }
        catch (Exception e) when (e is not (OutOfMemoryException or IOException))
        {
            return ExceptionText.Of(e);
        }
    }

    /// <summary>
    /// Whether a WAV file that decodes is cut short: its data chunk ends with the file before the length its header
    /// gives (the length no writer knew, 0xFFFFFFFF, is none). Why, or null.
    /// </summary>
    internal static string? WavCut(byte[] b)
    {
        using var stream = new MemoryStream(b, false);
        if (WavLayoutOf(stream, out WavLayout layout) != null || layout.Declared == uint.MaxValue || layout.Declared <= layout.DataLength)
            return null;
        // Told as a decoding failure is, though a load plays what there is.
        return Fail("the WAV data is cut short: the file holds " + layout.DataLength.ToString(CultureInfo.InvariantCulture) + " of its " +
                    layout.Declared.ToString(CultureInfo.InvariantCulture) + " bytes").Error;
    }

    /// <summary>Where a WAV file's samples are and how they are stored, and the data's length as its header gives it.</summary>
    private readonly record struct WavLayout(int Format, int Channels, int Rate, int Bits, long DataStart, long DataLength, long Declared);

    /// <summary>
    /// Walks a WAV file's chunks up to its data: why its samples cannot be decoded, or null with where they are. Only
    /// the chunk headers and the format chunk are read.
    /// </summary>
    private static string? WavLayoutOf(Stream s, out WavLayout layout)
    {
        layout = default;
        long length = s.Length;
        Span<byte> head = stackalloc byte[12];
        if (length < 12 || !ReadAt(s, 0, head) || Encoding.ASCII.GetString(head[..4]) != "RIFF" || Encoding.ASCII.GetString(head[8..]) != "WAVE")
            return "not a WAV file (no RIFF/WAVE header)";
        long pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[26];
        while (pos + 8 <= length)
        {
            ReadAt(s, pos, chunk);
            string id = Encoding.ASCII.GetString(chunk[..4]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long declared = size;
            long body = pos + 8;
            if (body + size > length)
                size = length - body;
            if (id == "fmt ")
            {
                if (size < 16)
                    return "the WAV format chunk is too short";
                Span<byte> f = fmt[..(int)Math.Min(size, fmt.Length)];
                ReadAt(s, body, f);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible format names the real one in its sub-format.
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat)
                    return "the WAV data comes before its format";
                layout = new WavLayout(format, channels, rate, bits, body, size, declared);
                return FormatProblem(format, channels, rate, bits, size);
            }
            pos = body + size + (size & 1);
        }
        return haveFormat ? "the WAV file has no data chunk" : "the WAV file has no format chunk";
    }

    private static bool ReadAt(Stream s, long pos, Span<byte> into)
    {
        s.Position = pos;
        s.ReadExactly(into);
        return true;
    }

    /// <summary>Why samples stored so cannot be decoded, or null.</summary>
    private static string? FormatProblem(int format, int channels, int rate, int bits, long dataLength)
    {
        if (channels < 1 || channels > 8)
            return "unsupported WAV channel count " + channels;
        if (rate < 1000 || rate > 384000)
            return "unsupported WAV sample rate " + rate;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(format == 3 && bits == 32))
            return "unsupported WAV encoding (format " + format + ", " + bits + " bits)";
        long frames = dataLength / (bits / 8 * channels);
        return frames * channels > MaxSamples ? "the WAV file is too long" : null;
    }

    private static AudioClip.Decoded Pcm(ReadOnlySpan<byte> d, int channels, int rate, int bits, bool isFloat)
    {
        int bytesPer = bits / 8;
        int frames = d.Length / (bytesPer * channels);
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
        string? problem = OpenOgg(new MemoryStream(b, false), leaveOpen: false, out NVorbis.VorbisReader? opened);
        using NVorbis.VorbisReader? reader = opened;
        if (problem != null)
            return Fail(problem);
        int channels = reader!.Channels, rate = reader.SampleRate;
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

    /// <summary>
    /// Opens an Ogg Vorbis stream, which reads its header packets: why it cannot be decoded, or null. The reader, when
    /// made, is the caller's to dispose.
    /// </summary>
    private static string? OpenOgg(Stream s, bool leaveOpen, out NVorbis.VorbisReader? reader)
    {
        reader = null;
        Span<byte> magic = stackalloc byte[4];
        if (s.Length < 4 || s.Read(magic) < 4 || Encoding.ASCII.GetString(magic) != "OggS")
        {
            if (!leaveOpen)
                s.Dispose();
            return "not an Ogg file (no OggS header)";
        }
        s.Position = 0;
        reader = new NVorbis.VorbisReader(s, !leaveOpen);
        return reader.Channels < 1 || reader.SampleRate < 1 ? "the Ogg Vorbis stream has no audio" : null;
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
