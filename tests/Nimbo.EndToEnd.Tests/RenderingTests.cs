/*
 * Runs the shipped program headless with the probe rendering.lua ahead of its first script, then
 * compares the one-line results found under the data folder's probe directory.
 */
using System;
using System.IO;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public sealed class RenderingTests
{
    [Fact]
    public void Scripts_make_and_colour_materials_take_render_textures_and_switch_quality_and_fog()
    {
        using var install = ShippedInstall.WithProbe("rendering.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 10);

        Assert.True(run.ExitCode == 0, run.Describe());
        // Read gives null for a missing file, so a probe that stopped early fails here with the
        // run's output shown.
        Assert.True(run.Read("probe/material") == "0.25 0.50 1.00 1.00 true 8 1065353215", run.Describe());
        Assert.True(run.Read("probe/block") == "true", run.Describe());
        Assert.True(run.Read("probe/rendertexture") == "64x32", run.Describe());
        Assert.True(run.Read("probe/quality") == "6 Fast 1", run.Describe());
        Assert.True(run.Read("probe/fog") == "true 0.50 0.25", run.Describe());
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }
}
