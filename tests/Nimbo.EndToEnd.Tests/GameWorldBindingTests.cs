/*
 * Runs the shipped program with a Lua probe script and compares, line by line, the text file the
 * run leaves behind. Each test makes its own install, creates the probe folder in its data
 * directory, runs a fixed number of frames and then checks the exit code before the results. A
 * closing "done" line shows that the probe got to its end, so a script that stops early fails with
 * the run's description.
 */
using System;
using System.IO;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public sealed class GameWorldBindingTests
{
    [Fact]
    public void Scripts_of_the_shipped_program_move_hit_shake_and_fade_in_the_game_world()
    {
        using var install = ShippedInstall.WithProbe("gameworld.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 20);

        Assert.True(run.ExitCode == 0, run.Describe());
        string[] lines = (run.Read("probe/gameworld") ?? "").Split('\n');
        // Checked ahead of the values: a missing file becomes one empty entry, which fails here
        // with the log rather than on the slice below.
        Assert.True(lines.Length == 13 && lines[12] == "done", run.Describe() + "\n" + string.Join("\n", lines));
        Assert.Equal(new[]
        {
            "layers 3 8 64 128 integer",
            "mode 0 flags 0 stilt nil",
            "role 0.0 0.0 2.0",
            "lane true 0 0.0",
            "quality true false",
            "effect -inf false",
            "volume 1.0",
            "voice false",
            "shake true true",
            "hits 1 true 0",
            "fades 1",
            "voice true",
        }, lines[..12]);
        // An error line passes only if it also mentions ANDROID.
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_program_does_what_the_reference_notes_tell_a_script()
    {
        using var install = ShippedInstall.WithProbe("notes.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 16);

        Assert.True(run.ExitCode == 0, run.Describe());
        string[] lines = (run.Read("probe/notes") ?? "").Split('\n');
        // Nine result lines plus "done"; the split keeps empty entries, so a blank line would
        // count too.
        Assert.True(lines.Length == 10 && lines[9] == "done", run.Describe() + "\n" + string.Join("\n", lines));
        // A collider destroyed inside the volume leaves it; the toggle's function ran once, at its start.
        Assert.Equal(new[]
        {
            "radius 0.0 0.5 0.5",
            "aes 16",
            "entered 1 0",
            "unbound 0",
            "left 1 1",
            "enabled again 0",
            "disabled and enabled 1",
            "toggle false",
            "events a",
        }, lines[..9]);
    }
}
