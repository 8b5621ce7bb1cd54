using System.IO;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Script.Launch;

/// <summary>The built program through the whole start-up chain, headless, on packed content.</summary>
public class EndToEndTests
{
    [Fact]
    public void TheSampleGameStartsThroughTheWholeChain()
    {
        using var run = new DesktopRun(Path.Combine(DesktopRun.RepoRoot(), "content"));
        run.Run(120);

        Assert.Equal(0, run.ExitCode);
        string output = run.Output;
        int first = output.IndexOf("[first script] ran: 2 bundles", System.StringComparison.Ordinal);
        int creator = output.IndexOf("[class creator] loaded", System.StringComparison.Ordinal);
        int start = output.IndexOf("[sample] Start: Game.Sample is alive", System.StringComparison.Ordinal);
        Assert.True(first >= 0, output);
        Assert.True(creator > first, output);
        Assert.True(start > creator, output);
        Assert.Contains("[sample] Update: frame 60", output);
        Assert.Contains("[sample] LateUpdate: frame 60", output);
        Assert.Empty(run.CrashReports());
        Assert.DoesNotContain("[Exception]", run.LogText());
        // The bundle loader's one "ANDROID" error line at every launch is the only error a clean start writes.
        string log = run.LogText();
        Assert.Contains("[Error]\tANDROID", log);
        Assert.DoesNotContain("[Error]", log.Replace("[Error]\tANDROID", string.Empty, System.StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenFirstScriptIsRetriedOnceThenGoesToTheErrorScreenWithACrashReport()
    {
        using var copy = new TempFolder();
        string content = copy["content"];
        CopyTree(Path.Combine(DesktopRun.RepoRoot(), "content"), content);
        File.WriteAllText(Path.Combine(content, "lua", "the_first_cause.bytes"), "error('broken on purpose')\n");
        using var run = new DesktopRun(content);
        run.Run(60);

        // The error screen was shown: the run says so in its exit status.
        Assert.Equal(3, run.ExitCode);
        string log = run.LogText();
        // Two runs: the first failure reloads, the second goes to the error screen instead of reloading again.
        Assert.Equal(2, Count(run.Output, "System.Exception: lua/the_first_cause.bytes:1: broken on purpose"));
        Assert.Contains("[Exception]\tSystem.Exception: lua/the_first_cause.bytes:1: broken on purpose", log);
        Assert.Contains("[Error]\tlua/the_first_cause.bytes:1: broken on purpose", log);
        Assert.NotEmpty(run.CrashReports());
        Assert.DoesNotContain("[sample]", run.Output);
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, System.StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, System.StringComparison.Ordinal))
            n++;
        return n;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
