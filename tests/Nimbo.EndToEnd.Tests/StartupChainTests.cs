using System.IO;
using System.Linq;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The built program through the whole start-up chain, headless, on packed content.</summary>
public class StartupChainTests
{
    [Fact]
    public void TheSampleGameStartsThroughTheWholeChain()
    {
        using var run = ShippedInstall.Shipped();
        ProgramRun result = run.Run(120, 0.016f);

        Assert.Equal(0, result.ExitCode);
        string output = result.Output + result.Errors;
        int first = output.IndexOf("[first script] ran: 2 bundles", System.StringComparison.Ordinal);
        int creator = output.IndexOf("[class creator] loaded", System.StringComparison.Ordinal);
        int start = output.IndexOf("[sample] Start: Game.Sample is alive", System.StringComparison.Ordinal);
        Assert.True(first >= 0, output);
        Assert.True(creator > first, output);
        Assert.True(start > creator, output);
        Assert.Contains("[sample] Update: frame 60", output);
        Assert.Contains("[sample] LateUpdate: frame 60", output);
        Assert.Empty(CrashReports(result));
        Assert.DoesNotContain("[Exception]", result.LogText);
        // The bundle loader's one "ANDROID" error line at every launch is the only error a clean start writes.
        string log = result.LogText;
        Assert.Contains("[Error]\tANDROID", log);
        Assert.DoesNotContain("[Error]", log.Replace("[Error]\tANDROID", string.Empty, System.StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenFirstScriptIsRetriedOnceThenEndsTheRunWithACrashReport()
    {
        using var run = ShippedInstall.Shipped(content =>
            File.WriteAllText(Path.Combine(content, "lua", "the_first_cause.bytes"), "error('broken on purpose')\n"));
        ProgramRun result = run.Run(60, 0.016f);

        // The game cannot start on what is installed: the run says so in its exit status.
        Assert.Equal(8, result.ExitCode);
        string log = result.LogText;
        string output = result.Output + result.Errors;
        // Two runs: the first failure reloads, the second ends the run instead of reloading again.
        Assert.Equal(2, Count(output, "RuVev.Lua.LuaException: lua/the_first_cause.bytes:1: broken on purpose"));
        Assert.Contains("[Exception]\tRuVev.Lua.LuaException: lua/the_first_cause.bytes:1: broken on purpose", log);
        Assert.Contains("[Error]\tthe game cannot start: its first script lua/the_first_cause.bytes fails: " +
            "lua/the_first_cause.bytes:1: broken on purpose", log);
        Assert.NotEmpty(CrashReports(result));
        Assert.DoesNotContain("[sample]", output);
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, System.StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, System.StringComparison.Ordinal))
            n++;
        return n;
    }

    private static string[] CrashReports(ProgramRun result) =>
        result.CrashReports.Where(f => f.EndsWith(".json", System.StringComparison.Ordinal)).ToArray();
}
