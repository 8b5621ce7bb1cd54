using System;
using System.IO;
using System.Text;
using System.Threading;
using NimboEngine.Networking;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Networking;

public sealed class AudioDownloadTests : EngineTest
{
    /// <summary>A RIFF WAVE file of the given format with the raw sample bytes, plus a chunk the reader must skip.</summary>
    internal static byte[] Wave(int format, int channels, int rate, int bits, byte[] samples)
    {
        using MemoryStream file = new();
        using BinaryWriter w = new(file);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("LIST"u8);
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(samples.Length);
        w.Write(samples);
        w.Flush();
        byte[] bytes = file.ToArray();
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    public static TheoryData<int, int, byte[], float[]> Formats => new()
    {
        // format, bits, sample bytes, expected samples (two channels)
        { 1, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F, 0x00, 0x80 }, new[] { 0.5f, -0.5f, 32767f / 32768f, -1f } },
        { 1, 8, new byte[] { 128, 192, 0, 255 }, new[] { 0f, 0.5f, -1f, 127f / 128f } },
        { 1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f } },
        { 3, 32, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-1f)), new[] { 0.25f, -1f } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wave_samples_decode_to_floats(int format, int bits, byte[] raw, float[] expected)
    {
        DecodedAudio? audio = AudioDecoder.Decode(Wave(format, 2, 22050, bits, raw), AudioType.UNKNOWN, out string? error);

        Assert.Null(error);
        Assert.NotNull(audio);
        Assert.Equal(2, audio.channels);
        Assert.Equal(22050, audio.frequency);
        Assert.Equal(expected, audio.samples);
        Assert.Equal(expected.Length / 2, audio.frameCount);
    }

    public static TheoryData<byte[], AudioType, string> Broken => new()
    {
        { Encoding.ASCII.GetBytes("not a sound at all"), AudioType.WAV, "not a RIFF WAVE file" },
        { Wave(2, 1, 8000, 4, new byte[4]), AudioType.WAV, "WAVE format 2 with 4 bits is not supported" },
        { Wave(1, 0, 8000, 16, new byte[4]), AudioType.WAV, "0 channels" },
        { Wave(1, 1, 8000, 16, new byte[4])[..48], AudioType.WAV, "the WAVE file has no data" },
        { Encoding.ASCII.GetBytes("OggS and then garbage"), AudioType.OGGVORBIS, "damaged" },
        { new byte[] { 1, 2, 3 }, AudioType.MPEG, "MPEG cannot be decoded" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Damaged_or_unknown_sound_gives_null_and_the_reason(byte[] data, AudioType type, string reason)
    {
        Assert.Null(AudioDecoder.Decode(data, type, out string? error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Audio_download_decodes_the_body_in_the_completing_frame()
    {
        byte[] wave = Wave(1, 1, 8000, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 });
        using LoopbackHttpServer server = new() { ResponseBytes = wave, ContentType = "audio/wav" };
        using NimboWebRequest request = NimboWebRequest.GetAudioClip(server.Root + "/beep.wav", AudioType.WAV);
        AsyncOperation operation = request.SendWebRequest();
        for (int i = 0; i < 1000 && !operation.isDone; i++)
        {
            Thread.Sleep(10);
            Step();
        }

        var handler = Assert.IsType<DownloadHandlerAudioClip>(request.downloadHandler);
        Assert.NotNull(handler.decodedAudio);
        Assert.Equal(new[] { 0.5f, -0.5f }, handler.decodedAudio.samples);
        Assert.Equal(wave, handler.data);
    }
}

internal static class ByteArrays
{
    public static byte[] Concat(this byte[] a, byte[] b)
    {
        byte[] all = new byte[a.Length + b.Length];
        a.CopyTo(all, 0);
        b.CopyTo(all, a.Length);
        return all;
    }
}
