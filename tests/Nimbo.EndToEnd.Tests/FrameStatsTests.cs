using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The program's frame statistics over the sample's arena, walked as the frame benchmark walks it.</summary>
public sealed class FrameStatsTests
{
    // Start, JIT and first uses are over by then; the role is walking the arena, and the first hit is to come.
    private const int Warm = 200;

    [Fact]
    public void Once_warm_no_frame_allocates_while_the_role_walks_hits_and_the_scripts_print()
    {
        using var install = ShippedInstall.Shipped();
        string stats = Path.Combine(install.Root, "stats.tsv");

        ProgramRun run = install.Run(frames: 1000, dt: 1f / 60, "--input", Path.Combine(Repository.Root, "bench", "arena-walk.txt"),
            "--stats", stats);

        Assert.True(run.ExitCode == 0, run.Describe());
        string[] lines = File.ReadAllLines(stats);
        Assert.Equal("frame\tms\tallocated_bytes", lines[0]);
        Assert.Equal(1001, lines.Length);
        var rows = lines.Skip(1).Select(l => l.Split('\t')).ToArray();
        Assert.All(rows, r => Assert.Equal(3, r.Length));
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.True(double.Parse(r[1], CultureInfo.InvariantCulture) >= 0));

        // A log line names the engine's frame count, one above the program's frame number. Printed lines make no
        // garbage, and a hit (sparks, a sound, a camera shake, the hits label's new text) finds what it needs made
        // when the scene and its font were loaded, the first hit too: the label takes the script's text as
        // characters into a buffer of its own, so its frame allocates nothing either.
        var hits = new HashSet<int>(run.LogLines.Where(l => l.Contains("[sample] hit the box", StringComparison.Ordinal))
            .Select(l => Regex.Match(l, @"^\[[^\]-]*-(\d+)\]")).Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - 1));
        Assert.True(run.LogText.Contains("[sample] hit the box: 2", StringComparison.Ordinal), run.Describe());
        Assert.Contains(run.LogLines, l => l.Contains("[sample] Update: frame", StringComparison.Ordinal));
        Assert.True(hits.Count >= 5 && hits.Min() >= Warm, "hits in frames " + string.Join(", ", hits.Order()) + "\n" + run.Describe());
        string[] allocating = rows.Where(r => int.Parse(r[0], CultureInfo.InvariantCulture) >= Warm && long.Parse(r[2], CultureInfo.InvariantCulture) > 0)
            .Select(r => r[0] + ": " + r[2] + " B" + (hits.Contains(int.Parse(r[0], CultureInfo.InvariantCulture)) ? " (a hit)" : "")).ToArray();
        // What those frames logged, to tell a rare allocation apart when it shows.
        var logged = allocating.Select(a => int.Parse(a[..a.IndexOf(':')], CultureInfo.InvariantCulture) + 1)
            .SelectMany(n => run.LogLines.Where(l => Regex.Match(l, @"^\[[^\]-]*-(\d+)\]") is { Success: true } m
                                                     && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) == n));
        Assert.True(allocating.Length == 0, "frames that allocated:\n" + string.Join("\n", allocating)
                                            + "\n--- their log lines\n" + string.Join("\n", logged) + "\n--- stderr\n" + run.Errors);
    }
}
