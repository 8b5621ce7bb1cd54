using System;
using System.IO;
using System.Linq;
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

    private const string FirstScriptFails = "the game cannot start: its first script lua/the_first_cause.bytes fails: ";

    // The first failure reloads, as a damaged update heals so; the same failure right after the reload ends the run.
    // Content without the reload screen cannot reload: its first failure ends the run.
    [Theory]
    [InlineData("first script that does not compile", false, true, 2, "luaA_elp_run: lua/the_first_cause.bytes:2: <eof> expected near 'end'")]
    [InlineData("first script that does not compile", false, false, 2, "luaA_elp_run: lua/the_first_cause.bytes:2: <eof> expected near 'end'")]
    [InlineData("first script that does not compile", true, false, 2, "luaA_elp_run: lua/the_first_cause.bytes:2: <eof> expected near 'end'")]
    [InlineData("bundles packed with other key seeds", false, true, 2, "luaA_elp_run: wrong key for bundle '{install}/assets/Data/localize.packbundle': it was made with other key material; set NIMBO_BUNDLE_KEY_SEEDS to the seeds the bundles were packed with (it is not set now)")]
    [InlineData("bundles packed with other key seeds", true, false, 2, "luaA_elp_run: wrong key for bundle '{install}/assets/Data/localize.packbundle': it was made with other key material; set NIMBO_BUNDLE_KEY_SEEDS to the seeds the bundles were packed with (it is not set now)")]
    [InlineData("bundles packed with other key seeds, run with others", false, true, 2, "luaA_elp_run: wrong key for bundle '{install}/assets/Data/localize.packbundle': it was made with other key material; set NIMBO_BUNDLE_KEY_SEEDS to the seeds the bundles were packed with (it is set to others now), or unset it for bundles packed without it")]
    [InlineData("smallest game whose first script does not compile", false, false, 1, "luaA_elp_run: lua/the_first_cause.bytes:2: <eof> expected near 'end'")]
    public void A_first_script_that_cannot_run_on_what_is_installed_ends_the_run_with_status_8_and_its_error(
        string cause, bool window, bool withFrames, int logFiles, string error)
    {
        const string brokenFirstScript = "local startup = ...\nend\n";
        using ShippedInstall install = cause switch
        {
            "first script that does not compile" => ShippedInstall.Shipped(content =>
                File.WriteAllText(Path.Combine(content, "lua", "the_first_cause.bytes"), brokenFirstScript)),
            "smallest game whose first script does not compile" => ShippedInstall.OfContent(content =>
            {
                OwnContentTests.WriteSmallestGame(content);
                File.WriteAllText(Path.Combine(content, "lua", "the_first_cause.bytes"), brokenFirstScript);
            }),
            _ => ShippedInstall.ShippedWithKeySeeds("11,22,33"),
        };
        if (cause.EndsWith("run with others", StringComparison.Ordinal))
            install.Environment["NIMBO_BUNDLE_KEY_SEEDS"] = "44,55,66";

        // Without --frames a run that reloads for ever meets the fixture's guard instead.
        int? frames = withFrames ? 100_000 : null;
        ProgramRun run = window
            ? WindowRun.Run(install, frames, Path.Combine(install.Root, "shot.png"))
            : install.Run(frames);

        Assert.True(run.ExitCode == 8, cause + "\n" + run.Describe());
        error = error.Replace("{install}", install.Install, StringComparison.Ordinal);
        Assert.Contains(FirstScriptFails + error, run.LogText);
        Assert.Contains(FirstScriptFails + error, run.Errors);
        Assert.Equal(logFiles, run.LogFiles.Count);
        Assert.All(run.LogFiles, f => Assert.Contains(error.Split(';')[0], File.ReadAllText(f)));
        // The first script's error, each time it ran, and the line that ends the run; nothing that only follows from
        // them, on the console as in the log.
        string[] expected = { "ANDROID", "RuVev.Lua.LuaException: " + error.Split(';')[0], FirstScriptFails + error };
        foreach (var (where, lines) in new[] { ("log", run.LogErrors), ("console", run.ConsoleErrors) })
        {
            Assert.All(lines, l => Assert.True(expected.Contains(l),
                "a further error line in the " + where + ": " + l + "\n" + run.Describe()));
            Assert.Single(lines, FirstScriptFails + error);
        }
        Assert.DoesNotMatch(@"\[[.0-9]+-\d{4,}\]", run.LogText);
        // The seeds are secrets of the build: no line of the run repeats them.
        foreach (string secret in new[] { "11,22,33", "44,55,66" })
            Assert.DoesNotContain(secret, run.Describe());
    }

    // An in-process reload that cannot load the start scene (it went from the install meanwhile) ends the run as a
    // start scene that cannot be loaded at launch does, at once, instead of leaving it on the reload screen for good.
    [Fact]
    public void A_reload_whose_start_scene_is_gone_ends_the_run_with_status_1_and_one_error_line()
    {
        using var install = ShippedInstall.WithProbe("start_scene_gone.lua");
        string startScene = Path.Combine(install.Install, "content", "scenes", "Launcher.json");
        Assert.True(File.Exists(startScene), startScene);
        install.Environment["NIMBO_PROBE_GONE"] = startScene;

        ProgramRun run = install.Run(frames: 100_000);

        Assert.True(run.ExitCode == 1, run.Describe());
        const string line = "the game cannot start again: a reload cannot load the scene \"Launcher\"; mend the scene file. Cannot load \"";
        Assert.Single(run.ConsoleErrors, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.All(run.ConsoleErrors, l => Assert.True(l.StartsWith(line, StringComparison.Ordinal) || l.Contains("ANDROID", StringComparison.Ordinal),
            "a further error line: " + l + "\n" + run.Describe()));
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
