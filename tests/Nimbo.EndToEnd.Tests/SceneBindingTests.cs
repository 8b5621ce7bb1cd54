using System;
using System.IO;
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
}
