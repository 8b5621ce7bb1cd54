/*
 * Downloads audio from a local HTTP server and checks what the download handler makes of the body.
 * Wave builds a small sound file in memory, the server sends it, and the test sleeps and steps
 * frames until the operation is done. One test expects a named clip with decoded samples; the
 * other sends plain text and expects no clip, a logged message and the bytes still readable.
 */
using System;
using System.IO;
using System.Linq;
using System.Threading;
using Nimbo.TestSupport;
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
        // The total size is not known yet; these four bytes are overwritten at the end.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("LIST"u8);
        // The chunk's length is odd, and RIFF pads chunks to an even size, so a fourth byte
        // follows that the length does not count. A reader that skips just 3 bytes would miss the
        // next chunk.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("fmt "u8);
        // Size of the format fields that follow: 2 + 2 + 4 + 4 + 2 + 2 = 16 bytes.
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per sample frame: 8000 Hz, one channel and 16 bits give
        // 16000 and 2.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(samples.Length);
        w.Write(samples);
        w.Flush();
        byte[] bytes = file.ToArray();
        // The size field at offset 4 counts what comes after it, so the tag and the field itself,
        // 8 bytes, are taken off.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    [Fact]
    public void Audio_download_decodes_the_body_in_the_completing_frame()
    {
        // Two little-endian 16-bit samples: 0x4000 is 16384 and 0xC000 is -16384, which over 32768
        // give 0.5 and -0.5.
        byte[] wave = Wave(1, 1, 8000, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0 });
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, wave) { ContentType = "audio/wav" });
        using NimboWebRequest request = NimboWebRequest.GetAudioClip(server.Root + "/beep.wav", AudioType.WAV);
        AsyncOperation operation = request.SendWebRequest();
        for (int i = 0; i < 1000 && !operation.isDone; i++)
        {
            Thread.Sleep(10);
            Step();
        }

        // No Step comes between the end of the loop and this point, so the clip has to be ready in
        // the same frame that reports completion.
        var handler = Assert.IsType<DownloadHandlerAudioClip>(request.downloadHandler);
        AudioClip clip = Assert.IsType<AudioClip>(handler.audioClip);
        Assert.Equal("beep", clip.name);
        float[] samples = new float[2];
        Assert.True(clip.GetData(samples, 0));
        Assert.Equal(new[] { 0.5f, -0.5f }, samples);
        Assert.Equal(wave, handler.data);
    }

    [Fact]
    public void A_body_that_is_no_sound_leaves_no_clip_and_keeps_its_bytes()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "not a sound"));
        using NimboWebRequest request = NimboWebRequest.GetAudioClip(server.Root + "/x.wav", AudioType.WAV);
        AsyncOperation operation = request.SendWebRequest();
        for (int i = 0; i < 1000 && !operation.isDone; i++)
        {
            Thread.Sleep(10);
            Step();
        }

        Assert.True(operation.isDone);
        Assert.Null(DownloadHandlerAudioClip.GetContent(request));
        Assert.Equal("not a sound", request.downloadHandler!.text);
        Assert.Contains(Logs, l => l.Type is LogType.Warning or LogType.Error);
    }
}
