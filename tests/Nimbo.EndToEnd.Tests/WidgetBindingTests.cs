using System;
using System.IO;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public sealed class WidgetBindingTests
{
    [Fact]
    public void Scripts_of_the_shipped_program_build_a_label_and_a_button_and_receive_its_clicks_under_the_lock()
    {
        using var install = ShippedInstall.WithProbe("widgets.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 10);

        Assert.True(run.ExitCode == 0, run.Describe());
        string[] lines = (run.Read("probe/widgets") ?? "").Split('\n');
        Assert.True(lines.Length == 4, run.Describe() + "\n" + string.Join("\n", lines));
        Assert.Equal(new[] { "label Hello FF8000FF", "click 1 true", "click 2 true", "clicks 2" }, lines);
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }
}
