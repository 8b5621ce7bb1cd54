/*
 * Tests LogInterface: the line format, the static sinks such as Info and LogError, and the file a
 * woken service writes. Before a service wakes, the sinks forward to the engine log; Awake opens a
 * new file and points sinks such as these at the service. Lines gather in memory and are written
 * as frames run, and they wait while an earlier write is in flight, so tests call Flush before
 * they read the file. The sinks and the instance are static, and the fixture resets the sinks
 * around each test.
 */
using System;
using System.IO;
using System.Linq;
using Misc;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Logging;

public sealed class LogInterfaceTests : LogServiceFixture
{
    /// <summary>
    /// The time is rounded to seven significant digits and then padded to six decimals, so
    /// 12345.678 prints as 12345.680000. A zero before the point is dropped, and a null message
    /// leaves nothing after the tab.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, LogType.Log, "hi", "[.000000-1] [Log]\thi")]
    [InlineData(0.5f, 3, LogType.Warning, "half", "[.500000-3] [Warning]\thalf")]
    [InlineData(1234.567891f, 99, LogType.Error, "e", "[1234.568000-99] [Error]\te")]
    [InlineData(12345.678f, 7, LogType.Exception, "x", "[12345.680000-7] [Exception]\tx")]
    [InlineData(2f, 0, LogType.Assert, null, "[2.000000-0] [Assert]\t")]
    public void LineFormat(float time, int frame, LogType type, string? message, string expected) =>
        Assert.Equal(expected, LogInterface.FormatLine(time, frame, type, message));

    [Fact]
    public void SinksForwardToTheEngineLogBeforeTheServiceWakes()
    {
        LogInterface.Info("info");
        LogInterface.LogWarning2("warn", null);
        LogInterface.InfoError(null);
        LogInterface.LogException(new InvalidOperationException("bad"));

        Assert.Equal(
            new[] { (LogType.Log, "info"), (LogType.Warning, "warn"), (LogType.Error, ""), (LogType.Exception, "System.InvalidOperationException: bad") },
            Log.Lines.ToArray());
        // No file may appear until a service wakes.
        Assert.Empty(Directory.GetFiles(Folder.Path, LogInterface.LogFilePattern));
    }

    [Fact]
    public void AwakeOpensANewFileAndTakesTwelveSinksOver()
    {
        LogInterface service = Wake();
        Assert.Same(service, LogInterface.instance);
        string file = Assert.Single(Directory.GetFiles(Folder.Path, LogInterface.LogFilePattern));
        Assert.Matches(@"logfile\.\d{4}-\d\d-\d\d-\d\d-\d\d-\d\d\.txt$", file);
        Assert.Equal(file, Path.GetFullPath(service.outputPath));
        // Counted after waking, so that lines logged during Awake do not disturb the comparison
        // below.
        int before = Log.Lines.Count;

        LogInterface.Info("plain");
        LogInterface.InfoWarning2(42, null);
        LogInterface.LogError("traced");
        Assert.Equal(before, Log.Lines.Count); // the taken-over sinks no longer reach the engine log
        // Unlike the sinks above, LogException still reaches the engine log once the service is
        // awake, and its line is expected in the file too.
        LogInterface.LogException(new InvalidOperationException("boom"));
        Assert.Equal(LogType.Exception, Log.Lines[^1].Type);
        // A line logged straight to the engine has to end up in the file as well, without passing
        // through a sink.
        Debug.Log("engine line");
        Flush(service);

        string text = ReadShared(file);
        Assert.Contains("[Log]\tplain\n", text, StringComparison.Ordinal);
        Assert.Contains("[Warning]\t42\n", text, StringComparison.Ordinal);
        // Lines of the Log family carry the caller's stack; the Info family's do not.
        string traced = text[text.IndexOf("[Error]\ttraced\n", StringComparison.Ordinal)..];
        // The trace starts at the caller: neither the sink nor the service shows in it.
        Assert.Contains(nameof(AwakeOpensANewFileAndTakesTwelveSinksOver), traced.Split('\n')[1], StringComparison.Ordinal);
        Assert.Contains("[Exception]\tSystem.InvalidOperationException: boom\n", text, StringComparison.Ordinal);
        Assert.Contains("[Log]\tengine line\n", text, StringComparison.Ordinal);
        Assert.True(text.IndexOf("plain", StringComparison.Ordinal) < text.IndexOf("traced", StringComparison.Ordinal));
    }

    [Fact]
    public void EnableLogOffKeepsLinesFromBothFileAndEngineLog()
    {
        LogInterface service = Wake();
        service.enableLog = false;
        int before = Log.Lines.Count;
        LogInterface.Info("hidden");
        LogInterface.LogError("hidden too");
        Flush(service);
        // Turning the log on again and flushing once more shows that the hidden lines were dropped
        // and not merely held back.
        service.enableLog = true;
        Flush(service);

        Assert.Equal(before, Log.Lines.Count);
        Assert.DoesNotContain("hidden", ReadShared(service.outputPath), StringComparison.Ordinal);
    }

    [Fact]
    public void LinesLoggedWhileAWriteIsInFlightWaitAndFollowTheEarlierOnes()
    {
        LogInterface service = Wake();
        LogInterface.Info("first");
        Flush(service);

        // Stands in for a slow disk: while the flag is set, stepping frames must not start another
        // write.
        service.SetWriteInFlight(true);
        LogInterface.Info("second");
        Step(3);
        Assert.DoesNotContain("second", ReadShared(service.outputPath), StringComparison.Ordinal);

        service.SetWriteInFlight(false);
        // The second line is still waiting in memory here, so the third has to be placed behind
        // it.
        LogInterface.Info("third");
        Flush(service);
        string text = ReadShared(service.outputPath);
        int first = text.IndexOf("first", StringComparison.Ordinal);
        int second = text.IndexOf("second", StringComparison.Ordinal);
        int third = text.IndexOf("third", StringComparison.Ordinal);
        Assert.True(first >= 0 && first < second && second < third, text);
    }

    [Fact]
    public void A_backlog_a_slow_disk_let_gather_is_handed_to_its_write_without_garbage_and_written_whole()
    {
        LogInterface service = Wake();
        // Both builders the lines alternate between have been written from once.
        LogInterface.Info("first");
        Flush(service);
        LogInterface.Info("second");
        Flush(service);

        // Over three times what the write's first buffer holds, gathered while a write is held back.
        service.SetWriteInFlight(true);
        // Each line is 131 characters before its number but 135 bytes in UTF-8, since the two
        // Chinese characters take three bytes each. Byte and character counts therefore differ.
        string line = "backlog " + new string('x', 120) + " 命中";
        for (int i = 0; i < 100; i++)
            LogInterface.Info(line + i);
        service.SetWriteInFlight(false);
        // Only WriteGathered stands between the two readings, because stepping a frame or building
        // strings could allocate too. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        service.WriteGathered();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Flush(service);

        Assert.Equal(0, made);
        string text = ReadShared(service.outputPath);
        Assert.All(Enumerable.Range(0, 100), i => Assert.Contains(line + i + "\n", text, StringComparison.Ordinal));
        Assert.True(text.IndexOf(line + "99", StringComparison.Ordinal) > text.IndexOf("second", StringComparison.Ordinal), text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestructionWritesTheGatheredLines(bool reloading)
    {
        LogInterface service = Wake();
        string file = service.outputPath;
        LogInterface.Info("last words");
        // Set before the destruction, because the service looks at it while it shuts down.
        ApplicationStatus.IsReloading = reloading;
        // Nothing is flushed first, so the destruction itself has to write the waiting line before
        // it returns.
        Object.DestroyImmediate(service.gameObject);

        Assert.Null(LogInterface.instance);
        string[] lines = File.ReadAllText(file).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A reload adds one closing line of its own, which moves the last words to second from the
        // end.
        Assert.EndsWith("\tlast words", lines[reloading ? ^2 : ^1], StringComparison.Ordinal);
        Assert.Equal(reloading, lines[^1].EndsWith("\tlog reload...", StringComparison.Ordinal));

        // The sinks still point at the ended service, which now appends at once.
        LogInterface.Info("after the end");
        Assert.EndsWith("\tafter the end\n", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void DestroyingAnOlderServiceLeavesTheNewerInstance()
    {
        LogInterface older = Wake();
        LogInterface newer = Wake();
        // The newer service has already taken over the static instance, so the older one must not
        // clear it on its way out.
        Object.DestroyImmediate(older.gameObject);
        Assert.Same(newer, LogInterface.instance);
    }

    [Fact]
    public void FolderThatCannotHoldTheFileLeavesTheSinksWorking()
    {
        // A folder where the file should be makes the file impossible to create.
        for (int s = 0; s < 3; s++)
            Directory.CreateDirectory(Path.Combine(Folder.Path, $"logfile.{DateTime.Now.AddSeconds(s):yyyy-MM-dd-HH-mm-ss}.txt"));

        // The names for this second and the next two are blocked, so the clock may tick before
        // Awake picks its time without the test losing its point.
        LogInterface service = Wake();
        // Without a file the service runs on with a null stream, and the sink calls below must not
        // throw.
        Assert.Null(service.fs);
        LogInterface.Info("no file");
        LogInterface.LogError("still fine");
        Step(2);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Error && l.Text.StartsWith("[app] log file not opened", StringComparison.Ordinal));
    }
}
