using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The program's frame statistics over the sample's arena, walked as the frame benchmark walks it.</summary>
public sealed class FrameStatsTests
{
    // Start, JIT and first uses are over by then; the role is walking the arena.
    private const int Warm = 400;

    [Fact]
    public void Once_warm_only_frames_that_hand_the_host_new_text_allocate_while_the_role_walks_and_hits()
    {
        using var install = ShippedInstall.Shipped();
        string stats = Path.Combine(install.Root, "stats.tsv");

        ProgramRun run = install.Run(frames: 1000, dt: 1f / 60, "--input", Path.Combine(ShippedInstall.RepoRoot, "bench", "arena-walk.txt"),
            "--stats", stats);

        Assert.True(run.ExitCode == 0, run.Describe());
        string[] lines = File.ReadAllLines(stats);
        Assert.Equal("frame\tms\tallocated_bytes", lines[0]);
        Assert.Equal(1001, lines.Length);
        var rows = lines.Skip(1).Select(l => l.Split('\t')).ToArray();
        Assert.All(rows, r => Assert.Equal(3, r.Length));
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.True(double.Parse(r[1], CultureInfo.InvariantCulture) >= 0));

        // A log line names the engine's frame count, one above the program's frame number.
        var logged = new HashSet<int>(run.LogLines.Select(l => Regex.Match(l, @"^\[[^\]-]*-(\d+)\]"))
            .Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - 1));
        Assert.True(run.LogText.Contains("[sample] hit the box: 2", StringComparison.Ordinal), run.Describe());
        string[] allocating = rows.Where(r => int.Parse(r[0], CultureInfo.InvariantCulture) >= Warm && r[2] != "0" &&
                                              !logged.Contains(int.Parse(r[0], CultureInfo.InvariantCulture)))
            .Select(r => r[0] + ": " + r[2] + " B").ToArray();
        Assert.True(allocating.Length == 0, "frames that allocated without handing over text:\n" + string.Join("\n", allocating));
    }
}
