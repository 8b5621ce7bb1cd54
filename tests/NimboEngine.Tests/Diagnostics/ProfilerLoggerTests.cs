/*
 * Covers the profiler's memory figures and log file setting, the filter and switch on the engine's
 * logger, and the webcam class on a machine treated as having no camera. The logger tests write
 * through Debug and read what arrived in Logs. Debug.logger and Profiler.logFile are static, so
 * each test puts back what it changed.
 */
using NimboEngine.Profiling;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Diagnostics;

public sealed class ProfilerLoggerTests : EngineTest
{
    [Fact]
    public void Memory_figures_come_from_the_process_and_the_heap()
    {
        Assert.True(Profiler.GetTotalAllocatedMemory() > 1u << 20);
        Assert.True(Profiler.GetTotalReservedMemory() >= Profiler.GetTotalAllocatedMemory());
        Assert.True(Profiler.GetOstraHeapSize() > 0u);
        Assert.True(Profiler.GetOstraUsedSize() > 0u);
        // 5L << 32 does not fit in 32 bits; a plain cast would give 0, whereas Clamp stops at the
        // largest uint.
        Assert.Equal(uint.MaxValue, Profiler.Clamp(5L << 32));
        Assert.Equal(0, Profiler.GetRuntimeMemorySize(null));
        // Four bytes for each of 4 by 2 pixels make 32; the clip below takes 100 samples times 2
        // channels times 4 bytes, 800.
        Assert.Equal(4 * 4 * 2, Profiler.GetRuntimeMemorySize(new Texture2D(4, 2)));
        Assert.Equal(100 * 2 * 4, Profiler.GetRuntimeMemorySize(AudioClip.Create("beep", 100, 2, 8000, false)));
    }

    [Fact]
    public void An_empty_log_file_reads_back_as_none()
    {
        Profiler.logFile = "";
        Assert.Null(Profiler.logFile);
        Profiler.logFile = "prof.raw";
        Assert.Equal("prof.raw", Profiler.logFile);
        Profiler.logFile = null;
    }

    [Theory]
    [InlineData(LogType.Log, "e w l x")]
    [InlineData(LogType.Warning, "e w x")]
    [InlineData(LogType.Error, "e x")]
    public void The_logger_filters_what_the_engine_log_writes(LogType filter, string expected)
    {
        Debug.logger.filterLogType = filter;
        try
        {
            Debug.LogError("e");
            Debug.LogWarning("w");
            Debug.Log("l");
            // Exceptions pass whichever of the three filters is set, so x ends each expected
            // string.
            Debug.LogException(new System.InvalidOperationException("x"));
        }
        finally
        {
            Debug.logger.filterLogType = LogType.Log;
        }

        Assert.Equal(expected, string.Join(" ", Logs.ConvertAll(l => l.Message.Replace("System.InvalidOperationException: ", ""))));
    }

    [Fact]
    public void A_disabled_logger_writes_nothing()
    {
        Debug.logger.logEnabled = false;
        try
        {
            Debug.LogError("hidden");
            Debug.LogException(new System.InvalidOperationException("hidden"));
        }
        finally
        {
            Debug.logger.logEnabled = true;
        }

        // Only this message may arrive, which also shows that the hidden ones were dropped and not
        // held back until logging was switched on.
        Debug.Log("shown");
        Assert.Equal("shown", Assert.Single(Logs).Message);
    }

    [Fact]
    public void There_is_no_camera_and_a_camera_texture_stays_empty()
    {
        Assert.Empty(WebCamTexture.devices);
        var cam = new WebCamTexture("", 640, 480, 30);
        cam.Play();
        // Play and Stop switch the playing flag even though no frame ever comes.
        Assert.True(cam.isPlaying);
        Assert.False(cam.didUpdateThisFrame);
        Assert.Equal(640, cam.requestedWidth);
        cam.Stop();
        Assert.False(cam.isPlaying);
    }
}
