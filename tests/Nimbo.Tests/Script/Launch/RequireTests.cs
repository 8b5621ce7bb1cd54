using System.IO;
using System.Text;
using Nimbo.TestSupport;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Launch;

/// <summary>
/// require over the script bundles: a module of the bundles comes first, read as dolua reads a script; the
/// system's absolute Lua folders come after; the working folder is never searched.
/// </summary>
public class RequireTests
{
    private const string LocalizePath = "assets/Data/localize.packbundle";

    // The first script keeps the bundles' reader so that a test can compare require with it.
    private const string FirstScript = "local _, read_entry = ... READ = read_entry";

    private static BundleFixture Packed(params (string Entry, string Text)[] scripts)
    {
        var bundles = new BundleFixture().WithScript(BundleFixture.FirstScript, FirstScript);
        foreach (var (entry, text) in scripts)
            bundles.WithScript(entry, text);
        return bundles.Pack();
    }

    private static LuaTestState Started(BundleFixture bundles)
    {
        var s = new LuaTestState();
        Assert.Equal(0, bundles.Run(s, new[] { LocalizePath }));
        lua.luaA_settop(s.L, 0);
        return s;
    }

    private static string Text(LuaTestState s, string expression)
    {
        s.Eval("tostring(" + expression + ")");
        string text = s.StringAt(-1)!;
        lua.luaA_settop(s.L, 0);
        return text;
    }

    // A folder of the system's kind (absolute, on package.path) holding the given modules.
    private static string SystemFolder(TempFolder folder, params (string File, string Text)[] modules)
    {
        foreach (var (file, text) in modules)
            folder.Write(Path.Combine("system", file), Encoding.UTF8.GetBytes(text));
        return folder["system"].Replace('\\', '/');
    }

    [Fact]
    public void AModuleOfTheBundlesIsLoadedOnceWithItsNameAndEntryAndTheGlobalEnvironment()
    {
        using BundleFixture bundles = Packed(("lua/Game/util.lua", @"
RUNS = (RUNS or 0) + 1
ARGS = table.concat({ ... }, '|')
local M = {}
function M.twice(x) return 2 * x end
return M"));
        using LuaTestState s = Started(bundles);

        s.Run("A = require('Game.util') B = require('Game.util')");

        Assert.Equal("true", Text(s, "A == B and A == package.loaded['Game.util']"));
        Assert.Equal("1", Text(s, "RUNS"));
        Assert.Equal("Game.util|lua/Game/util.lua", Text(s, "ARGS"));
        Assert.Equal("42", Text(s, "A.twice(21)"));
    }

    public static TheoryData<string, string> Names => new()
    {
        { "Game.util", "lua/Game/util.lua" },
        { "top", "lua/top.lua" },
        { "a.b.c", "lua/a/b/c.lua" },
        { "Game/util", "lua/Game/util.lua" },
    };

    // The module's name is the entry's path under lua/, dots for folders, as dolua's path with slashes.
    [Theory]
    [MemberData(nameof(Names))]
    public void TheModuleNameNamesTheEntryUnderLua(string module, string entry)
    {
        using BundleFixture bundles = Packed((entry, "return (...) .. ' from ' .. select(2, ...)"));
        using LuaTestState s = Started(bundles);

        Assert.Equal(module + " from " + entry, Text(s, $"require('{module}')"));
        Assert.Equal("true", Text(s, $"require('{module}') == READ('{entry}')('{module}', '{entry}')"));
    }

    [Fact]
    public void TheFirstScriptItselfCanRequireAModuleOfTheBundles()
    {
        using BundleFixture bundles = new BundleFixture()
            .WithScript(BundleFixture.FirstScript, "FROM_FIRST = require('Game.util').name")
            .WithScript("lua/Game/util.lua", "return { name = 'util' }")
            .Pack();
        using LuaTestState s = Started(bundles);

        Assert.Equal("util", Text(s, "FROM_FIRST"));
    }

    // A module of the bundles wins over one of the same name in a system folder, and a relative template a script
    // adds (the working folder's kind) is skipped even where the file is there.
    [Fact]
    public void TheBundlesComeFirstAndARelativeFolderIsNeverSearched()
    {
        using BundleFixture bundles = Packed(("lua/Game/util.lua", "return 'bundle'"));
        using var folder = new TempFolder();
        string system = SystemFolder(folder, ("Game/util.lua", "return 'system'"), ("sysmod.lua", "return 'system module'"));
        folder.Write("cwd/Game/cwdmod.lua", Encoding.UTF8.GetBytes("CWD_LOADED = true return 'working folder'"));
        folder.Write("cwd/Game/util.lua", Encoding.UTF8.GetBytes("CWD_LOADED = true return 'working folder'"));
        string relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), folder["cwd"]).Replace('\\', '/');
        Assert.False(Path.IsPathRooted(relative));
        using LuaTestState s = Started(bundles);

        s.Run($"package.path = '{relative}/?.lua;{system}/?.lua;' .. package.path");

        Assert.Equal("bundle", Text(s, "require('Game.util')"));
        Assert.Equal("system module", Text(s, "require('sysmod')"));
        string missing = Text(s, "select(2, pcall(require, 'Game.cwdmod'))");
        Assert.Contains($"\n\tskipped '{relative}/Game/cwdmod.lua': a relative path is not searched", missing);
        Assert.Equal("nil", Text(s, "CWD_LOADED"));
    }

    // The working folder's templates (./?.lua, ./?/init.lua, ./?.so) are gone from both paths; the system's stay.
    [Theory]
    [InlineData("path")]
    [InlineData("cpath")]
    public void ThePathsHoldOnlyAbsoluteFolders(string name)
    {
        using var s = new LuaTestState();
        string path = Text(s, "package." + name);

        Assert.NotEqual("", path);
        Assert.All(path.Split(';'), template => Assert.StartsWith("/", template));
    }

    [Fact]
    public void AMissingModuleListsTheBundlesEntryFirstThenTheFilesTried()
    {
        using BundleFixture bundles = Packed();
        using var folder = new TempFolder();
        string system = SystemFolder(folder);
        using LuaTestState s = Started(bundles);
        s.Run($"package.path = '{system}/?.lua' package.cpath = '{system}/?.so'");

        Assert.Equal(
            "module 'no.such' not found:" +
            "\n\tno field package.preload['no.such']" +
            "\n\tno entry 'lua/no/such.lua' in the script bundles" +
            $"\n\tno file '{system}/no/such.lua'" +
            $"\n\tno file '{system}/no/such.so'" +
            $"\n\tno file '{system}/no.so'",
            Text(s, "select(2, pcall(require, 'no.such'))"));
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "x = = 1", "error loading module 'Game.bad' from entry 'lua/Game/bad.lua' of the script bundles:\n\tlua/Game/bad.lua:1: unexpected symbol near '='" },
        { "error('not today')", "lua/Game/bad.lua:1: not today" },
    };

    // A module that does not compile says which entry and why; one that raises gives its own error, and is not
    // kept, so the next require tries again.
    [Theory]
    [MemberData(nameof(Faults))]
    public void AModuleThatFailsGivesAClearErrorAndIsNotKept(string text, string error)
    {
        using BundleFixture bundles = Packed(("lua/Game/bad.lua", text));
        using LuaTestState s = Started(bundles);

        Assert.Equal(error, Text(s, "select(2, pcall(require, 'Game.bad'))"));
        Assert.Equal("nil", Text(s, "package.loaded['Game.bad']"));
        Assert.Equal(error, Text(s, "select(2, pcall(require, 'Game.bad'))"));
    }

    // A state on which no bundles were opened says so rather than pretending to have searched them.
    [Fact]
    public void BeforeTheBundlesAreOpenTheListSaysSo()
    {
        using var s = new LuaTestState();
        Assert.Contains("\n\tno entry 'lua/Game/util.lua': no script bundles are open",
            Text(s, "select(2, pcall(require, 'Game.util'))"));
    }

    // A reload runs the first script on the state again, over bundles packed anew: require reads the new ones.
    [Fact]
    public void ANewRunOfTheFirstScriptBringsItsOwnBundles()
    {
        using BundleFixture first = Packed(("lua/Game/util.lua", "return 'first'"));
        using BundleFixture second = Packed(("lua/Game/util.lua", "return 'second'"));
        using LuaTestState s = Started(first);
        Assert.Equal("first", Text(s, "require('Game.util')"));

        Assert.Equal(0, second.Run(s, new[] { LocalizePath }));
        lua.luaA_settop(s.L, 0);
        s.Run("package.loaded['Game.util'] = nil");

        Assert.Equal("second", Text(s, "require('Game.util')"));
    }
}
