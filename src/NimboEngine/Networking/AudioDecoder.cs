/*
 * Turns the bytes of a whole sound file in memory into interleaved float samples with their
 * channel count and rate. Decode chooses the path from the given type, or from the leading bytes
 * when the type is UNKNOWN. DecodeWave walks the RIFF chunks until it meets the samples and hands
 * them to WaveSamples for conversion, while DecodeVorbis leaves the decoding to NVorbis. Both
 * return null with a reason for input they reject, and Decode turns the usual parsing exceptions
 * into the same form.
 */
using System;
using System.Buffers.Binary;
using System.IO;

namespace NimboEngine.Networking;

/// <summary>Sound decoded to interleaved samples between -1 and 1.</summary>
public sealed class DecodedAudio
{
    /// <summary>
    /// Keeps the array without copying it. channels and frequency must be above zero, because
    /// frameCount and length divide by them; both decoders check this first.
    /// </summary>
    internal DecodedAudio(float[] samples, int channels, int frequency)
    {
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Interleaved: all channels of the first frame, then of the second, and so on.</summary>
    public float[] samples { get; }

    public int channels { get; }

    /// <summary>Frames per second.</summary>
    public int frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int frameCount => samples.Length / channels;

    /// <summary>
    /// The cast comes before the division to keep the fraction: 22050 frames at 44100 give 0.5
    /// seconds.
    /// </summary>
    public float length => (float)frameCount / frequency;
}

/// <summary>
/// Reads the sound files the engine understands: RIFF WAVE (8, 16, 24 and 32-bit integer PCM, 32-bit float) and
/// Ogg Vorbis. Other kinds, and files that do not parse, give null with the reason.
/// </summary>
public static class AudioDecoder
{
    private const int WaveFormatPcm = 1;
    private const int WaveFormatFloat = 3;
    private const int WaveFormatExtensible = 0xFFFE;

    // A file may claim any size; no sound the game downloads comes near this many samples (about 25 min of stereo).
    private const long MaxSamples = 1L << 27;

    /// <summary>Decodes the bytes as the given type; UNKNOWN looks at the bytes to tell WAVE from Ogg.</summary>
    public static DecodedAudio? Decode(byte[] data, AudioType type, out string? error)
    {
        // Stands outside the try, so a null array throws to the caller instead of being reported
        // as damaged data.
        ArgumentNullException.ThrowIfNull(data);
        if (type == AudioType.UNKNOWN)
            type = Sniff(data);
        try
        {
            switch (type)
            {
                case AudioType.WAV:
                    return DecodeWave(data, out error);
                case AudioType.OGGVORBIS:
                    return DecodeVorbis(data, out error);
                default:
                    error = "audio type " + type + " cannot be decoded";
                    return null;
            }
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or IndexOutOfRangeException or NotSupportedException or InvalidOperationException)
        {
            // The readers may throw on malformed input, and the listed exception types become an
            // error text here. Other types still reach the caller.
            error = "the " + type + " data is damaged: " + e.Message;
            return null;
        }
    }

    private static AudioType Sniff(byte[] data)
    {
        // The length test comes first because AsSpan throws on short arrays. Bytes 4 to 7 hold a
        // size, so they are not compared.
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return AudioType.WAV;
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
            return AudioType.OGGVORBIS;
        return AudioType.UNKNOWN;
    }

    private static DecodedAudio? DecodeWave(byte[] data, out string? error)
    {
        ReadOnlySpan<byte> span = data;
        // Checked again because a caller can pass WAV directly, in which case Sniff has not run.
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return null;
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        // Each chunk starts with a four-byte id and a four-byte size, so fewer than 8 remaining
        // bytes cannot hold another one.
        while (pos + 8 <= span.Length)
        {
            ReadOnlySpan<byte> id = span.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            int body = pos + 8;
            // A chunk may claim more bytes than the file has. Limiting it to what is there keeps
            // the slices in range and lets a file that was cut short yield the samples it
            // contains.
            long available = Math.Min(size, span.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                    break;
                format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(body + 4, 4)));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
                // The extensible header keeps the actual format code in two bytes at offset 24,
                // hence the need for 26 bytes. With fewer, the format stays extensible and
                // WaveSamples rejects it.
                if (format == WaveFormatExtensible && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "the WAVE data comes before its format";
                    return null;
                }

                // The first data chunk ends the walk, so later chunks are not read.
                return WaveSamples(span.Slice(body, (int)available), format, channels, rate, bits, out error);
            }

            // Chunks are padded to an even size.
            long next = body + size + (size & 1);
            // next is a long because size can reach 4294967295; testing it before the cast keeps
            // pos within the file. A chunk at 12 with size 5 has its body at 20 and is followed at
            // 26.
            if (next > span.Length)
                break;
            pos = (int)next;
        }

        error = haveFormat ? "the WAVE file has no data" : "the WAVE file has no format";
        return null;
    }

    private static DecodedAudio? WaveSamples(ReadOnlySpan<byte> pcm, int format, int channels, int rate, int bits, out string? error)
    {
        if (channels is < 1 or > 16 || rate < 1)
        {
            error = "the WAVE format is invalid: " + channels + " channels at " + rate + " Hz";
            return null;
        }

        bool integer = format == WaveFormatPcm && bits is 8 or 16 or 24 or 32;
        bool floating = format == WaveFormatFloat && bits == 32;
        if (!integer && !floating)
        {
            error = "WAVE format " + format + " with " + bits + " bits is not supported";
            return null;
        }

        int width = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo make 10 / 4 =
        // 2 frames, so 4 samples.
        int frames = pcm.Length / (width * channels);
        float[] samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = pcm.Slice(i * width, width);
            // Float samples are taken as they are. 8-bit PCM is unsigned around 128, so 0 gives -1
            // and 128 gives 0. The three bytes of a 24-bit sample go into the top of an int, which
            // puts the sign in the right bit and allows the 32-bit divisor: 00 00 40 gives 0.5.
            samples[i] = floating ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] << 8) | (s[1] << 16) | (s[2] << 24)) / 2147483648f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        error = null;
        return new DecodedAudio(samples, channels, rate);
    }

    private static DecodedAudio? DecodeVorbis(byte[] data, out string? error)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        long total = reader.TotalSamples * channels;
        // The total is tested before the buffer is allocated, so a huge claimed length is refused
        // without reserving memory for it.
        if (channels < 1 || reader.SampleRate < 1 || total > MaxSamples)
        {
            error = "the Ogg Vorbis stream is invalid or too long";
            return null;
        }

        // Holds at least one frame, even when the stream reports no samples.
        var buffer = new float[Math.Max(channels, total)];
        int filled = 0;
        int read;
        // One call may return fewer samples than asked for, so reading goes on until the buffer is
        // full or the reader returns 0.
        while (filled < buffer.Length && (read = reader.ReadSamples(buffer, filled, buffer.Length - filled)) > 0)
            filled += read;
        if (filled != buffer.Length)
            Array.Resize(ref buffer, filled - filled % channels);
        error = null;
        return new DecodedAudio(buffer, channels, reader.SampleRate);
    }
}
