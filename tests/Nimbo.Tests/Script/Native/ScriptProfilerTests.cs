/*
 * Drives the script profiler through start, frame ticks and shutdown, and reads the report it
 * leaves in a temporary folder. A run ends either by shutdown or by closing the profiled state,
 * and one report is expected per run. Ticks and shutdowns outside a run must change nothing.
 */
using System.IO;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

// The profiler is one per process; these tests are its only users.
public class ScriptProfilerTests
{
    private const string Work = @"
local function busy(n) local x = 0 for i = 1, n do x = x + i % 7 end return x end
busy(200000)";

    /// <summary>
    /// A missing folder counts as no reports, so the caller's assertion fails on the count instead
    /// of on an exception.
    /// </summary>
    private static string[] Reports(TempFolder folder) =>
        Directory.Exists(folder.Path) ? Directory.GetFiles(folder.Path, "luaprofile.*.txt") : new string[0];

    [Theory]
    [InlineData(0, "mode: functions", "=work:2")]
    [InlineData(1, "mode: lines", "=work:2")]
    public void ARunWritesAReportIntoTheGivenFolder(int flag, string mode, string site)
    {
        using var folder = new TempFolder();
        // Declared after the folder and so disposed before it: a run still open when an assertion
        // throws ends while its folder exists.
        using var s = new LuaTestState();
        // The subfolder does not exist yet; the profiler has to create it.
        string reports = Path.Combine(folder.Path, "reports");

        lua.profiler2_start(s.L, flag, reports);
        Assert.Equal(0, lua.luaA_loadstring(s.L, Work, "=work"));
        Assert.Equal(0, lua.luaA_pcall(s.L, 0, 0, 0));
        // Two frames of 16 ms and 20 ms give the 0.036 s total, the 18 ms average and the 20 ms
        // maximum expected below.
        lua.profiler2_tick(0.016f);
        lua.profiler2_tick(0.020f);
        lua.profiler2_shutdown();

        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(reports, "luaprofile.*.txt")));
        Assert.StartsWith("script profile\n", report);
        Assert.Contains(mode, report);
        Assert.Contains("frames: 2, frame time: 0.036 s in all, 18.000 ms on average, 20.000 ms at most", report);
        // Lua takes the leading = of a chunk name as a marker and leaves it out when it shows the
        // name.
        Assert.Contains(site.Replace("=", ""), report);
        Assert.DoesNotContain("samples: 0", report);
    }

    [Fact]
    public void TickWithoutStartAndASecondShutdownDoNothing()
    {
        using var folder = new TempFolder();
        using var s = new LuaTestState();
        lua.profiler2_tick(0.5f);
        lua.profiler2_shutdown();

        lua.profiler2_start(s.L, 0, folder.Path);
        lua.profiler2_shutdown();
        lua.profiler2_shutdown();
        // This tick comes after the run and the first one came before it, so the report must count
        // no frames.
        lua.profiler2_tick(0.5f);

        string report = File.ReadAllText(Assert.Single(Reports(folder)));
        Assert.Contains("frames: 0,", report);
    }

    [Fact]
    public void AReportThatCannotBeWrittenIsLogged()
    {
        using var folder = new TempFolder();
        // A plain file stands where a parent directory is needed, so the report folder cannot be
        // created.
        string blocked = Path.Combine(folder.Write("plain-file", new byte[] { 1 }), "reports");
        using var log = new LogCapture();
        using var s = new LuaTestState();
        lua.profiler2_start(s.L, 0, blocked);
        lua.profiler2_shutdown();
        Assert.Contains(log.Errors, e => e.Contains("profiler2_shutdown: cannot write the report into '" + blocked + "'"));
    }

    // The hook must not outlive the state it samples: closing the state ends the run with its report.
    [Fact]
    public void ClosingTheProfiledStateWritesTheReport()
    {
        using var folder = new TempFolder();
        // There is no using here because closing the state is the step under test.
        var s = new LuaTestState();
        lua.profiler2_start(s.L, 0, folder.Path);
        s.Run(Work);
        s.Dispose();

        Assert.Single(Reports(folder));
        // The run is already over, so this shutdown must not add a second report.
        lua.profiler2_shutdown();
        Assert.Single(Reports(folder));
    }
}
