/*
 * Drives the native runner, luaA_elp_run, over bundles packed into a temporary install folder. A
 * test adds its entries to a BundleFixture, packs it, and calls Run, which pushes four values
 * (error handler, start-up table, script path, script block) and starts the runner. The scripts
 * report through Lua globals that are read back afterwards. A successful run leaves those four
 * values on the stack; a failed one adds its text as a fifth, and luaA_elp_failure tells the kind
 * of failure.
 */
using System;
using System.IO;
using Nimbo.TestSupport;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Launch;

public class FirstScriptRunnerTests
{
    /// <summary>
    /// Relative to the install folder, which the fixture hands to the native side before each run.
    /// </summary>
    private const string LocalizePath = "assets/Data/localize.packbundle";
    private const string OperatorPath = "assets/Data/operator.packbundle";

    // Reads an entry of each bundle, one with an environment, and reports what it was handed.
    private const string FirstScript = @"
local startup, read_entry = ...
BUNDLES, TRY = #startup, startup.try
local other = assert(read_entry('lua/other.lua'))
OTHER = other()
local env = { answer = 42 }
OPERATOR = assert(read_entry('lua/Operator/config.lua', env))()
local none, why = read_entry('lua/none.lua')
MISSING = tostring(none) .. ' / ' .. why
";

    /// <summary>
    /// The entry under operator/ goes into the operator bundle without that prefix, so the script
    /// asks for lua/Operator/config.lua. That entry returns a global named answer, which only the
    /// environment passed by the first script defines.
    /// </summary>
    private static BundleFixture Packed() =>
        new BundleFixture()
            .WithScript(BundleFixture.FirstScript, FirstScript)
            .WithScript("lua/other.lua", "return 'from the localize bundle'")
            .WithScript("operator/lua/Operator/config.lua", "return answer")
            .Pack();

    /// <summary>
    /// Lua's tostring turns nil and booleans into text, so a missing global reads as "nil". The
    /// value is popped again to leave the stack height as the caller had it.
    /// </summary>
    private static string Global(LuaTestState s, string name)
    {
        s.Eval("tostring(" + name + ")");
        string text = s.StringAt(-1)!;
        lua.luaA_settop(s.L, -2);
        return text;
    }

    /// <summary>
    /// INSTALL is a placeholder: this data is built before a test has its temporary folder, so the
    /// test puts the real path in.
    /// </summary>
    public static TheoryData<string> LocalizePathForms => new()
    {
        LocalizePath,
        "/data/app/base.apk!assets/Data/localize.packbundle",
        "jar:file:///data/app/base.apk!/assets/Data/localize.packbundle",
        "INSTALL/assets/Data/localize.packbundle",
        "file://INSTALL/assets/Data/localize.packbundle",
    };

    [Theory]
    [MemberData(nameof(LocalizePathForms))]
    public void RunsTheFirstScriptWithTheTableAndTheEntryReader(string localizePath)
    {
        using BundleFixture bundles = Packed();
        using var s = new LuaTestState();
        string path = localizePath.Replace("INSTALL", bundles.Install);

        // The flag is false here because the fixture's default is true; a reader that ignored the
        // argument would show up in TRY.
        Assert.Equal(0, bundles.Run(s, new[] { path, OperatorPath }, tryFlag: false));

        Assert.Equal(4, s.Top); // the hand-over stays as it was
        // The length operator counts only the numbered paths, so the try and key fields of the
        // same table do not add to the 2.
        Assert.Equal("2", Global(s, "BUNDLES"));
        Assert.Equal("false", Global(s, "TRY"));
        Assert.Equal("from the localize bundle", Global(s, "OTHER"));
        Assert.Equal("42", Global(s, "OPERATOR"));
        Assert.Equal("nil / no entry 'lua/none.lua' in the script bundles", Global(s, "MISSING"));
    }

    // The reader outlives the run: scripts loaded later (the class creator through dolua) still reach the bundles.
    [Fact]
    public void TheReaderKeepsWorkingAfterTheRun()
    {
        using BundleFixture bundles = new BundleFixture()
            .WithScript(BundleFixture.FirstScript, "local _, read_entry = ... READ = read_entry")
            .WithScript("lua/System/class_creator.lua", "return 'ordinary', 'pooled'")
            .Pack();
        using var s = new LuaTestState();
        Assert.Equal(0, bundles.Run(s, new[] { LocalizePath }));
        // Emptying the stack drops the start-up table and the script block, and the full
        // collections then remove whatever nothing refers to. Only the global READ still holds the
        // reader, so it must keep alive what it needs.
        lua.luaA_settop(s.L, 0);
        s.Run("collectgarbage() collectgarbage()");

        // The stack was empty, so the two results land at indexes 1 and 2.
        s.Eval("READ('lua/System/class_creator.lua')()", 2);
        Assert.Equal("ordinary", s.StringAt(1));
        Assert.Equal("pooled", s.StringAt(2));
    }

    [Fact]
    public void TheSampleContentsFirstScriptDefinesDolua()
    {
        string content = Path.Combine(Repository.Root, "content");
        using var bundles = new BundleFixture();
        // Packs the repository's own content folder, so it calls the layout directly; the
        // fixture's Pack would take its temporary content folder.
        BundlePacker.ContentLayout.Install(content, bundles.Install);
        using var s = new LuaTestState();

        Assert.Equal(0, bundles.Run(s, new[] { LocalizePath, OperatorPath }));

        // select with '#' counts results, nils included, so this asks only that the class creator
        // returns two values.
        s.Eval("select('#', dolua('System/class_creator', nil, _G, 'oaxkrlgsrvdpcmzanfjyjz！'))");
        Assert.Equal(2, lua.luaA_toint32(s.L, -1));
    }

    /// <summary>
    /// Each value spoils one thing in a set-up that would otherwise run: an entry before packing,
    /// an argument of Run, or the packed file afterwards.
    /// </summary>
    public enum Fault
    {
        MissingBundle,
        WrongKey,
        CorruptFirstScript,
        CorruptOtherEntry,
        PrecompiledFirstScript,
        FirstScriptMissing,
        FirstScriptRaises,
        NoBundles,
        NotABundle,
    }

    [Theory]
    [InlineData(Fault.MissingBundle, "luaA_elp_run: cannot open bundle '")]
    [InlineData(Fault.WrongKey, "luaA_elp_run: wrong key for bundle '")]
    [InlineData(Fault.CorruptFirstScript, "entry 'lua/the_first_cause.bytes' is corrupt: its digest does not match")]
    [InlineData(Fault.CorruptOtherEntry, "entry 'lua/z.lua' is corrupt: its digest does not match")]
    [InlineData(Fault.PrecompiledFirstScript,
        "lua/the_first_cause.bytes: precompiled chunk refused: only source text can be loaded")]
    [InlineData(Fault.FirstScriptMissing, "no entry 'lua/the_first_cause.bytes' in the script bundles")]
    [InlineData(Fault.FirstScriptRaises, "lua/the_first_cause.bytes:1: the first script gave up")]
    [InlineData(Fault.NoBundles, "luaA_elp_run: the start-up table names no bundle")]
    [InlineData(Fault.NotABundle, "is not a script bundle")]
    public void FailuresGiveAClearTextAndANonZeroStatus(Fault fault, string text)
    {
        using var bundles = new BundleFixture();
        using var s = new LuaTestState();
        // For CorruptOtherEntry the script has to read the damaged entry itself, and assert turns
        // a nil with a text from read_entry into an error that fails the run.
        string first = fault switch
        {
            Fault.CorruptOtherEntry => "local _, read_entry = ... assert(read_entry('lua/z.lua'))",
            Fault.FirstScriptRaises => "error('the first script gave up')",
            _ => "OK = true",
        };
        if (fault == Fault.PrecompiledFirstScript)
        {
            // string.dump yields a binary chunk, which is taken as bytes and packed under the
            // first script's name. The stack is then cleared, since the count of 5 checked at the
            // end assumes that Run starts from an empty one.
            s.Eval("string.dump(function() OK = true end)");
            Assert.True(lua.TryToBytes(s.L, -1, out byte[]? dumped));
            lua.luaA_settop(s.L, 0);
            bundles.WithFile(BundleFixture.FirstScript, dumped);
        }
        else if (fault != Fault.FirstScriptMissing)
        {
            bundles.WithScript(BundleFixture.FirstScript, first);
        }

        // Packed in every case, so the localize bundle exists even when the first script is left
        // out, and that fault is about the entry and not the file.
        bundles.WithScript("lua/z.lua", "return 'last entry of the bundle'").Pack();
        string[] paths = { LocalizePath };
        byte[]? key = null;
        switch (fault)
        {
            case Fault.MissingBundle:
                // The first bundle is present and only the second is absent, so one good bundle is
                // not enough for a start.
                paths = new[] { LocalizePath, "assets/Data/absent.packbundle" };
                break;
            case Fault.WrongKey:
                key = new byte[8];
                break;
            case Fault.CorruptFirstScript:
            case Fault.CorruptOtherEntry:
                // This edits the packed file and so must come after Pack, which would otherwise
                // write a sound bundle over it.
                FlipByteOf(bundles.Bundle("localize.packbundle"),
                    fault == Fault.CorruptOtherEntry ? "lua/z.lua" : BundleFixture.FirstScript);
                break;
            case Fault.NoBundles:
                // The start-up table still carries its try and key fields, only no numbered path.
                paths = Array.Empty<string>();
                break;
            case Fault.NotABundle:
                File.WriteAllText(bundles.Bundle("localize.packbundle"), "plain text");
                break;
        }

        int status = bundles.Run(s, paths, key: key);

        Assert.NotEqual(0, status);
        // The four values handed over plus the error text.
        Assert.Equal(5, s.Top);
        Assert.Contains(text, s.StringAt(-1));
        // A wrong key has a failure code of its own, and the other faults share one.
        Assert.Equal(fault == Fault.WrongKey ? lua.LUAA_ELP_WRONG_KEY : lua.LUAA_ELP_OTHER, lua.luaA_elp_failure());
        // Where the script would set OK, nil shows that it never ran.
        s.Eval("OK");
        Assert.Equal((int)BasicType.LUA_TNIL, lua.luaA_type(s.L, -1));
    }

    /// <summary>
    /// Both counts are short of the four values the runner expects.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AStackWithoutTheHandOverIsRefused(int values)
    {
        using var s = new LuaTestState();
        for (int i = 0; i < values; i++)
            lua.luaA_pushint32(s.L, i);
        Assert.NotEqual(0, lua.luaA_elp_run(s.L));
        Assert.Contains("luaA_elp_run: expected the error handler", s.StringAt(-1));
    }

    /// <summary>
    /// Damages one entry of a packed bundle in place. The index gives its position, and one bit of
    /// its middle byte is flipped: with offset 100 and size 9 that is byte 104. Length and index
    /// stay as they were, so the digest has to reveal the change. The entry must not be empty, or
    /// the flipped byte would lie outside it.
    /// </summary>
    private static void FlipByteOf(string bundle, string entry)
    {
        BundlePacker.BundleEntry e = Assert.Single(BundlePacker.ScriptBundle.ReadIndex(bundle), x => x.Name == entry);
        byte[] bytes = File.ReadAllBytes(bundle);
        bytes[e.Offset + e.Size / 2] ^= 0x20;
        File.WriteAllBytes(bundle, bytes);
    }
}
