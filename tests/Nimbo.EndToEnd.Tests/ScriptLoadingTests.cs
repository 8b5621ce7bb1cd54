/*
 * Checks which code the shipped program's scripts may load and from where. Each test packs an
 * install with the probe loading.lua, runs it headless and reads back results whose fields are
 * joined by "|". The first test covers binary chunks, native libraries and print; the second puts
 * decoy modules in the working folder.
 */
using System.IO;
using System.Linq;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>What the shipped program's scripts can load, and where their print lines go.</summary>
public sealed class ScriptLoadingTests
{
    [Fact]
    public void Scripts_load_text_only_and_print_through_their_own_tostring_into_the_log()
    {
        using var install = ShippedInstall.WithProbe("loading.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        // Lua quotes the file's path in its error, so the expected text needs the full path.
        string probe = Path.GetFullPath(Path.Combine(install.Data, "probe")) + "/";

        ProgramRun run = install.Run(frames: 5);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal("false|error loading module 'dumped' from file '" + probe + "dumped.lua':\n\t" +
            "attempt to load a binary chunk (mode is 't')", run.Read("probe/require"));
        Assert.Equal("false|error loading module 'native' from file '" + probe + "native.so':\n\t" +
            "dynamic libraries not enabled; check your Lua installation", run.Read("probe/native"));
        Assert.Equal("nil|dynamic libraries not enabled; check your Lua installation|absent", run.Read("probe/loadlib"));
        Assert.Equal("nil|attempt to load a text chunk (mode is 'b')", run.Read("probe/load"));
        // The zero byte between A and B must reach the log uncut, and the line must appear exactly
        // once.
        Assert.Single(run.LogLines, l => l.EndsWith("]\te2e print\t<number>\t<nil>\tA\0B", System.StringComparison.Ordinal));
    }

    // The program runs in a folder holding Game/bind.lua and Game/cwdmod.lua: the game module comes from the bundles
    // all the same, and the working folder's own module is not loaded.
    [Fact]
    public void Require_reaches_the_games_modules_in_the_bundles_and_never_the_working_folder()
    {
        using var install = ShippedInstall.WithProbe("loading.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        string cwd = Path.Combine(install.Root, "cwd");
        Directory.CreateDirectory(Path.Combine(cwd, "Game"));
        // This decoy shares its name with a bundled module and returns a string, so loading it
        // would break the "table" result below.
        File.WriteAllText(Path.Combine(cwd, "Game", "bind.lua"), "CWD_LOADED = true return 'the working folder'");
        File.WriteAllText(Path.Combine(cwd, "Game", "cwdmod.lua"), "CWD_LOADED = true return 'the working folder'");
        // Must be set before Run, which copies it into the child's start information.
        install.WorkingFolder = cwd;

        ProgramRun run = install.Run(frames: 5);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal("table|true|function|function", run.Read("probe/require_game"));
        string missing = run.Read("probe/require_cwd")!;
        // Only the start is compared, because the places searched after the bundles follow in the
        // message.
        Assert.StartsWith("false|module 'Game.cwdmod' not found:\n\tno field package.preload['Game.cwdmod']\n\t" +
            "no entry 'lua/Game/cwdmod.lua' in the script bundles\n\t", missing);
        // Lua lists each path it tried, so "./" would show that the working folder was searched.
        Assert.DoesNotContain("./", missing);
        Assert.EndsWith("|nil", missing);
    }
}
