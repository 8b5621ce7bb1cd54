/*
 * Compares what one run writes to standard error with what it writes to the log file. A probe
 * script either fails, which makes the host print its own coloured lines, or logs at each level
 * itself; the tests then look for the plain text on the console and the same text with its markup
 * in the file.
 */
using System;
using System.Linq;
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

        // The line breaks on both sides pin a whole line, so markup left at either end would fail;
        // carriage returns go first so that this holds on each platform.
        Assert.Contains("\nI start reload...\n", run.Errors.Replace("\r", ""));
        Assert.Contains("\nI reload done.\n", run.Errors.Replace("\r", ""));
        Assert.DoesNotContain("<color=", run.Errors);
        Assert.Contains("[Log]\t<color=green>start reload...</color>", run.LogText);
    }

    [Fact]
    public void Script_log_lines_reach_the_console_as_the_hosts_do_and_the_log_file_once_each()
    {
        using var install = ShippedInstall.WithProbe("scriptlog.lua");

        ProgramRun run = install.Run(frames: 10);

        // Lines logged as errors by a script do not make the run fail.
        Assert.True(run.ExitCode == 0, run.Describe());
        string[] console = run.Errors.Replace("\r", "").Split('\n');
        (string Echoed, string Logged)[] lines =
        {
            ("I e2e script Log plain", "[Log]\te2e script Log <color=red>plain</color>"),
            ("W e2e script LogWarning bold", "[Warning]\te2e script LogWarning <b>bold</b>"),
            ("E e2e script LogError", "[Error]\te2e script LogError"),
            ("I e2e script Info leaning", "[Log]\te2e script Info <i>leaning</i>"),
            ("W e2e script InfoWarning", "[Warning]\te2e script InfoWarning"),
            ("E e2e script InfoError big", "[Error]\te2e script InfoError <size=20>big</size>"),
        };
        foreach (var (echoed, logged) in lines)
        {
            // A console line is compared whole, a log line by its ending, because the file puts a
            // stamp in front of the level.
            Assert.True(console.Count(l => l == echoed) == 1, echoed + " is not on standard error once\n" + run.Describe());
            Assert.True(run.LogLines.Count(l => l.EndsWith(logged, StringComparison.Ordinal)) == 1,
                logged + " is not in the log file once\n" + run.Describe());
        }

        // A print line stays on standard output alone.
        Assert.Contains("e2e script print", run.Output);
        Assert.DoesNotContain("e2e script print", run.Errors);
    }
}
