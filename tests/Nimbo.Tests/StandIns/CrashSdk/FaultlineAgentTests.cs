/*
 * Drives the static crash agent through reports and engine log messages, then reads back the JSON
 * files it leaves in the "crashes" folder under the fixture's folder. Tests either call
 * ReportException directly or switch on the handler and log through Debug, and Reports parses what
 * reached the disk. The agent's settings and handler are static and outlive a test instance, so
 * Dispose resets them between tests.
 */
using System;
using System.IO;
using System.Linq;
using Newtonsoft.Json.Linq;
using Nimbo.Tests.Logging;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.CrashSdk;

public sealed class FaultlineAgentTests : LogServiceFixture
{
    public override void Dispose()
    {
        // Done while the base fixture is still standing, so the agent is back to its initial state
        // before the fixture is taken down.
        FaultlineAgent.ResetForTests();
        base.Dispose();
    }

    private string CrashFolder => Path.Combine(Folder.Path, "crashes");

    /// <summary>
    /// Ordinal sorting of the file names fixes the order that the retention test compares against.
    /// A folder that does not exist yet counts as no reports.
    /// </summary>
    private JObject[] Reports() =>
        Directory.Exists(CrashFolder)
            ? Directory.GetFiles(CrashFolder, FaultlineAgent.ReportPattern).OrderBy(f => f, StringComparer.Ordinal).Select(f => JObject.Parse(File.ReadAllText(f))).ToArray()
            : Array.Empty<JObject>();

    [Fact]
    public void ReportExceptionWritesOneJsonFileWithTheSettings()
    {
        FaultlineAgent.InitWithAppId("app-1");
        FaultlineAgent.ConfigDefault("store", "1.2.3", "someone", 5);
        FaultlineAgent.SetUserId("account:7 ");
        string? file = FaultlineAgent.ReportException("lua error", "attempt to index nil", "stack\n\nCorlin StackTrace:\nhost");

        Assert.NotNull(file);
        Assert.Equal(CrashFolder, Path.GetDirectoryName(file));
        Assert.Equal(new[] { file }, Directory.GetFiles(CrashFolder)); // no temporary file is left behind
        JObject report = Assert.Single(Reports());
        Assert.Equal("lua error", (string?)report["name"]);
        Assert.Equal("attempt to index nil", (string?)report["message"]);
        Assert.Equal("stack\n\nCorlin StackTrace:\nhost", (string?)report["stackTrace"]);
        Assert.Equal("account:7 ", (string?)report["userId"]);
        Assert.Equal("app-1", (string?)report["appId"]);
        Assert.Equal("1.2.3", (string?)report["version"]);
        Assert.Equal(5L, (long?)report["delay"]);
    }

    [Fact]
    public void EachReportGetsItsOwnFile()
    {
        FaultlineAgent.ReportException("a", "1", "");
        FaultlineAgent.ReportException("b", "2", "");
        // Sorted by the reported name, so this test does not depend on which file name comes
        // first.
        Assert.Equal(new[] { "a", "b" }, Reports().Select(r => (string?)r["name"]).OrderBy(n => n).ToArray());
    }

    [Fact]
    public void ReportsAreKeptAsTheLogFilesAreTheNewestTenOfThemWhateverElseTheFolderHolds()
    {
        Directory.CreateDirectory(CrashFolder);
        // The stamp from 2000 sorts ahead of later ones, so this file stands for the oldest report
        // and has to give way to the new ones.
        File.WriteAllText(Path.Combine(CrashFolder, "crash-20000101-000000-000-1.json"), "{\"name\": \"an earlier run\"}");
        File.WriteAllText(Path.Combine(CrashFolder, "notes.txt"), "kept");

        for (int i = 0; i < 25; i++)
            FaultlineAgent.ReportException("report " + i, "m", "");

        // Of reports 0 to 24 the newest ten are 15 to 24. The comparison is ordered, so file names
        // must sort in the order the reports were written.
        Assert.Equal(Enumerable.Range(15, 10).Select(i => "report " + i), Reports().Select(r => (string?)r["name"]));
        Assert.True(File.Exists(Path.Combine(CrashFolder, "notes.txt")));
    }

    [Theory]
    [InlineData(LogSeverity.LogException, 1)]
    [InlineData(LogSeverity.LogError, 2)]
    [InlineData(LogSeverity.LogWarning, 3)]
    public void HandlerReportsEngineMessagesAtOrAboveTheLevel(LogSeverity level, int expected)
    {
        FaultlineAgent.EnableExceptionHandler();
        FaultlineAgent.ConfigAutoReportLogLevel(level);
        Debug.Log("plain");
        Debug.LogWarning("warn");
        Debug.LogError("error");
        Debug.LogException(new InvalidOperationException("thrown"));

        // The four messages rank plain, warning, error, exception: the error level lets through
        // the error and the exception, which makes 2, and the plain log is below all three levels.
        Assert.Equal(expected, Reports().Length);
    }

    [Fact]
    public void WithoutTheHandlerEngineMessagesAreNotReported()
    {
        Debug.LogException(new InvalidOperationException("thrown"));
        Assert.Empty(Reports());
    }
}
