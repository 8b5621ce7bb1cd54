/*
 * Lets a script call fail in nearly every frame and checks that just ten crash reports remain,
 * with an older one gone.
 */
using System.IO;
using System.Linq;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public sealed class CrashReportTests
{
    [Fact]
    public void A_call_that_fails_every_frame_leaves_the_ten_newest_crash_reports_as_the_log_files_are_kept()
    {
        using var install = ShippedInstall.WithProbe("failing_calls.lua");
        // Reports of an earlier run are pruned with this run's.
        Directory.CreateDirectory(Path.Combine(install.Data, "crashes"));
        // The name carries a date in 2000, while the file itself is written just before the run.
        string earlier = Path.Combine(install.Data, "crashes", "crash-20000101-000000-000-0000000001.json");
        File.WriteAllText(earlier, "{}");

        ProgramRun run = install.Run(frames: 60);

        int failures = run.LogLines.Count(l => l.Contains("[Exception]", System.StringComparison.Ordinal));
        // Far more failures than ten are needed to show the limit at work.
        Assert.True(failures >= 50, run.Describe());
        Assert.Equal(10, run.CrashReports.Count);
        Assert.False(File.Exists(earlier));
    }
}
