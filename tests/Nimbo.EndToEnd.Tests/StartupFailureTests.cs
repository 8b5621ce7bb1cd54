using System;
using System.IO;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>Runs whose start-up chain cannot start the game end at once with the exit status of the cause.</summary>
public sealed class StartupFailureTests
{
    [Theory]
    [InlineData("first script without dolua", false, 6, "the game cannot start: the first script (lua/the_first_cause.bytes) defines no global function dolua(")]
    [InlineData("first script without dolua", true, 6, "the game cannot start: the first script (lua/the_first_cause.bytes) defines no global function dolua(")]
    [InlineData("class creator without creators", false, 6, "the game cannot start: System/class_creator must return two creators")]
    [InlineData("malformed key seeds", false, 5, "the game cannot start: NIMBO_BUNDLE_KEY_SEEDS must be three whole numbers separated by commas; set it to")]
    [InlineData("malformed key seeds", true, 5, "the game cannot start: NIMBO_BUNDLE_KEY_SEEDS must be three whole numbers separated by commas; set it to")]
    [InlineData("game scene that does not parse", false, 7, "the game cannot start: its first scene \"Game\" cannot be loaded; mend the scene file. Cannot load \"")]
    [InlineData("game scene that does not parse", true, 7, "the game cannot start: its first scene \"Game\" cannot be loaded; mend the scene file. Cannot load \"")]
    public void A_run_that_cannot_start_the_game_says_what_to_mend_and_quits_with_the_status_of_the_cause(
        string cause, bool window, int exitCode, string line)
    {
        using var install = ShippedInstall.Shipped(content => Break(cause, content));
        if (cause == "malformed key seeds")
            install.Environment["NIMBO_BUNDLE_KEY_SEEDS"] = "1,2";

        // Far more frames than start-up takes: the run has to end by itself.
        const int frames = 100_000;
        ProgramRun run = window
            ? WindowRun.Run(install, frames, Path.Combine(install.Root, "shot.png"))
            : install.Run(frames);

        Assert.True(run.ExitCode == exitCode, cause + "\n" + run.Describe());
        Assert.Contains(line, run.LogText);
        Assert.Contains(line, run.Errors);
        Assert.DoesNotContain("[sample] Start:", run.LogText);
        // The run ends in the frame it failed in, or just after it: no frame count near the limit is logged.
        Assert.Single(run.LogFiles);
        Assert.DoesNotMatch(@"\[[.0-9]+-\d{4,}\]", run.LogText);
    }

    private static void Break(string cause, string content)
    {
        switch (cause)
        {
            case "first script without dolua":
                File.WriteAllText(Path.Combine(content, "lua", "the_first_cause.bytes"), "print('a first script that defines nothing')\n");
                break;
            case "class creator without creators":
                File.WriteAllText(Path.Combine(content, "lua", "System", "class_creator.lua"), "print('a class creator that returns nothing')\n");
                break;
            case "malformed key seeds":
                break;
            case "game scene that does not parse":
                File.WriteAllText(Path.Combine(content, "scenes", "Game.json"), "{ \"version\": 1, \"objects\": [\n");
                break;
            default:
                throw new ArgumentException("no such cause: " + cause, nameof(cause));
        }
    }
}
