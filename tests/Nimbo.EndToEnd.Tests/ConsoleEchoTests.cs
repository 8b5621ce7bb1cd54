using Xunit;

namespace Nimbo.EndToEnd.Tests;

public sealed class ConsoleEchoTests
{
    [Fact]
    public void The_console_echo_leaves_the_colour_markup_out_and_the_log_file_keeps_it()
    {
        // The failing first script makes the host reload, whose lines are coloured.
        using var install = ShippedInstall.WithProbe("fails.lua");

        ProgramRun run = install.Run(frames: 30);

        Assert.Contains("\nI start reload...\n", run.Errors.Replace("\r", ""));
        Assert.Contains("\nI reload done.\n", run.Errors.Replace("\r", ""));
        Assert.DoesNotContain("<color=", run.Errors);
        Assert.Contains("[Log]\t<color=green>start reload...</color>", run.LogText);
    }
}
