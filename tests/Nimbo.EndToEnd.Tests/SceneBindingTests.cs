/*
 * Checks what scripts do to scene objects inside the shipped program, run headless as a child
 * process. One test reads its probe's results from a file in the data folder, the other from the
 * printed log lines.
 */
using System;
using System.IO;
using System.Linq;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public sealed class SceneBindingTests
{
    [Fact]
    public void Scripts_of_the_shipped_program_build_move_cast_click_and_destroy_scene_objects()
    {
        using var install = ShippedInstall.WithProbe("scene.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 20);

        Assert.True(run.ExitCode == 0, run.Describe());
        string[] lines = (run.Read("probe/scene") ?? "").Split('\n');
        // A missing file becomes a single empty line and fails this count with the run described,
        // instead of throwing on null.
        Assert.True(lines.Length == 10 && lines[9] == "done", run.Describe() + "\n" + string.Join("\n", lines));
        Assert.Equal(new[]
        {
            "found ProbeRoot ProbeChild",
            "local 2.0 3.0 4.0",
            "added 10.0 0.0 0.0 children 1",
            "ray true ProbeWall",
            "hits 1 4.5",
            "clicks 1",
            "audio 0.25 false",
            "animator 2.0 7",
            "destroyed true true nil",
        }, lines[..9]);
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_reading_a_moving_objects_pose_every_frame_sees_each_new_value()
    {
        using var install = ShippedInstall.WithProbe("pose.lua");

        ProgramRun run = install.Run(frames: 12);

        Assert.True(run.ExitCode == 0, run.Describe());
        // Cutting at "pose " drops the log's time and level. At step 1 the quarter turn takes the
        // child's (0, 1, 2) to (2, 1, 0), and the parent's x of 1 makes 3, 1, 0; step 2 gives 2,
        // 1, -2.
        string[] printed = run.LogLines.Select(l => l.IndexOf("pose ", StringComparison.Ordinal) is int at and >= 0 ? l[at..] : null)
            .Where(l => l != null).Select(l => l!).ToArray();
        // The child sits at (0, 1, 2) under a parent at (step, 0, 0) turned 90° per step about the vertical.
        Assert.Equal(new[]
        {
            "pose 1 3.000 1.000 0.000 1.000 0.000",
            "pose 2 2.000 1.000 -2.000 0.000 -1.000",
            "pose 3 1.000 1.000 0.000 -1.000 0.000",
            "pose 4 1.000 1.000 0.000 -1.000 0.000",
            "pose 5 1.000 1.000 0.000 -1.000 0.000",
            "pose 6 1.000 1.000 0.000 -1.000 0.000",
            "pose done",
        }, printed);
    }
}
