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
    // Start, JIT and first uses are over by then; the role is walking the arena.
    private const int Warm = 400;

    [Fact]
    public void Once_warm_only_the_frames_of_a_hit_allocate_while_the_role_walks_and_the_scripts_print()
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
        // garbage; a hit does (the hits label's new text, and a glyph the font has not drawn yet).
        var hits = new HashSet<int>(run.LogLines.Where(l => l.Contains("[sample] hit the box", StringComparison.Ordinal))
            .Select(l => Regex.Match(l, @"^\[[^\]-]*-(\d+)\]")).Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - 1));
        Assert.True(run.LogText.Contains("[sample] hit the box: 2", StringComparison.Ordinal), run.Describe());
        Assert.Contains(run.LogLines, l => l.Contains("[sample] Update: frame", StringComparison.Ordinal));
        string[] allocating = rows.Where(r => int.Parse(r[0], CultureInfo.InvariantCulture) >= Warm && r[2] != "0" &&
                                              !hits.Contains(int.Parse(r[0], CultureInfo.InvariantCulture)))
            .Select(r => r[0] + ": " + r[2] + " B").ToArray();
        Assert.True(allocating.Length == 0, "frames that allocated without a hit:\n" + string.Join("\n", allocating));
    }
}
