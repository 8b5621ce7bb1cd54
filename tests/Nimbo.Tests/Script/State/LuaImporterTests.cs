/*
 * Exercises the component that creates, lists and closes Lua states and supplies the native
 * library's panic and error-log callbacks. xUnit builds a new instance for each test, so the
 * constructor resets the engine, marks the application as running and adds the importer, and
 * Dispose undoes this. Tests either go through the state factory or call the importer directly,
 * then check its list of states, the handles and the exact log lines. The running flag decides
 * what closing does, so tests that switch it depend on the order of their steps.
 */
using System;
using System.Text;
using Misc;
using NimboEngine;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Script.State;

public sealed unsafe class LuaImporterTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly LuaImporter importer;

    public LuaImporterTests()
    {
        // The reset comes first because the importer's object is created in the engine it leaves
        // behind, and the flag is set before the component is added.
        Engine.Reset();
        ApplicationStatus.IsRunning = true;
        importer = new GameObject("importer").AddComponent<LuaImporter>();
    }

    public void Dispose()
    {
        // A test may have left the flag false. It is raised again before the importer is
        // destroyed, because a teardown after quitting began only forgets the states and would
        // leave their native memory open.
        ApplicationStatus.IsRunning = true;
        Lua4Nimbo.HostWiring.Reset();
        // The allocation limit is set without naming a state, so a small one left by a creation
        // test would hit states made later.
        lua.luaA_set_alloc_limit(0);
        // Tests that call TearDown have already destroyed the importer, and it must not be
        // destroyed a second time.
        if (Object.IsAlive(importer))
            Object.DestroyImmediate(importer.gameObject);
        ApplicationStatus.IsRunning = false;
        Engine.Reset();
        log.Dispose();
    }

    /// <summary>
    /// Destroying the object at once makes the importer's own teardown run inside the test, before
    /// the assertions that follow.
    /// </summary>
    private void TearDown() => Object.DestroyImmediate(importer.gameObject);

    [Fact]
    public void SetUpInstallsTheFactoryAndBecomesTheSingleton()
    {
        Assert.Same(importer, LuaImporter.Instance);
        Assert.NotNull(LuaState.Create);
        Assert.False(importer.Panic.IsNull);
        Assert.False(importer.AuxLogError.IsNull);
    }

    [Fact]
    public void TheFactoryMakesListedStatesWithTheLibraries()
    {
        LuaState state = LuaState.Create!();
        Assert.True(LuaStateHelper.IsValid(state));
        Assert.Same(state, Assert.Single(importer.LuaSates));
        // The chunk calls string.rep, so it succeeds only if the string library was opened in the
        // new state; its one result is then read from the top of the stack.
        Assert.True(lua.DoBuffer(state.L, Encoding.UTF8.GetBytes("return string.rep('a', 3)"), 1, "=libs"));
        Assert.Equal("aaa", lua.ToStringSafe(state.L, -1));
        state.Close();
    }

    /// <summary>
    /// These are static because the native callback below is a static method and cannot capture
    /// anything from the test.
    /// </summary>
    private static Support.WatchRecorder? recorder;
    private static string? heardAtFinalizer;
    private static bool heldAtFinalizer;

    /// <summary>
    /// Called by the native library through a function pointer, hence the C calling convention. It
    /// records what the watcher has heard and whether scripts are held at the moment the finalizer
    /// runs, and returns 0 because it leaves no results.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int NoteFinalizer(IntPtr L)
    {
        heardAtFinalizer = string.Join(",", recorder!.Closes);
        heldAtFinalizer = CallDepth.AnyHeld;
        return 0;
    }

    // Watched, the watcher hears of the close before the finalizers run and once they are done; held scripts stay held
    // through them (they start nothing) and are let go with the state.
    [Fact]
    public void A_watched_close_is_told_around_its_finalizers_which_held_scripts_run_held()
    {
        using var watch = new Support.WatchRecorder();
        recorder = watch;
        LuaState state = LuaState.Create!();
        lua.luaA_pushcclosure(state.L, new lua_CFunction(&NoteFinalizer), 0);
        lua.luaA_setglobal(state.L, "note");
        // The global HOLD keeps the table reachable, so its __gc runs only when the state closes.
        // The chunk has to run before the hold is set, since held scripts start nothing.
        Assert.True(lua.DoBuffer(state.L, Encoding.UTF8.GetBytes("HOLD = setmetatable({}, { __gc = function() note() end })"), 0, "=hold"));
        System.Threading.Volatile.Write(ref CallDepth.Held, state.L);

        state.Close();

        // The finalizer saw "closing" without "closed", which places it between the two notices.
        Assert.Equal("closing", heardAtFinalizer);
        Assert.True(heldAtFinalizer);
        Assert.Equal(new[] { "closing", "closed" }, watch.Closes);
        Assert.False(CallDepth.AnyHeld);
    }

    [Theory]
    [InlineData("local two = 1 + 1", null)]
    [InlineData("local x = = 1", "/content/lua/first.bytes:1: unexpected symbol near '='")]
    [InlineData("if true then", "/content/lua/first.bytes:1: 'end' expected near <eof>")]
    [InlineData("\u001bLua", "@/content/lua/first.bytes: precompiled chunk refused: only source text can be loaded")]
    public void A_compile_check_runs_nothing_and_gives_the_compilers_message(string source, string? message)
    {
        // A chunk that ran would raise; the check only compiles, on a state of its own.
        byte[] chunk = Encoding.UTF8.GetBytes(source + (message == null ? "\nerror('ran')" : ""));

        // The name is passed with a leading @, which Lua drops from the position in a syntax
        // error; the refusal of a precompiled chunk shows the name as passed. The ESC character
        // followed by "Lua" is what marks a chunk as precompiled.
        string? error = LuaImporter.CompileError(chunk, "@/content/lua/first.bytes");

        Assert.Equal(message, error);
        // The state used for the check must not show up among the importer's own.
        Assert.Empty(importer.LuaSates);
    }

    [Fact]
    public void CloseWhileRunningClosesOnce()
    {
        var state = (LuaImporter.LuaStateInt)importer.CreateLuaState();
        state.Close();
        Assert.Empty(importer.LuaSates);
        // The handle is zeroed by the first close, so the second finds no valid state and logs the
        // number 0 instead of closing the memory twice.
        Assert.Equal(IntPtr.Zero, state.L);
        Assert.Empty(log.Errors);

        state.Close();
        Assert.Equal(new[] { "lua_State 句柄无效！0" }, log.Errors);
    }

    [Fact]
    public void AfterQuittingBeganCloseOnlyForgets()
    {
        var state = (LuaImporter.LuaStateInt)importer.CreateLuaState();
        // Kept aside because the teardown zeroes state.L while the native state stays open, and
        // the test still has to close it.
        IntPtr handle = state.L;
        ApplicationStatus.IsRunning = false;
        state.Close();
        // Closing after the flag went down leaves both the handle and the list entry; the teardown
        // below then clears them without logging any error.
        Assert.Equal(handle, state.L);
        Assert.Single(importer.LuaSates);

        TearDown();
        Assert.Equal(IntPtr.Zero, state.L);
        Assert.Empty(importer.LuaSates);
        Assert.Empty(log.Errors);
        LuaImporter.luaA_close(handle); // the process would end here; the test must not leak the state
    }

    [Fact]
    public void TearDownWhileRunningClosesWhatIsLeft()
    {
        var a = importer.CreateLuaState();
        var b = importer.CreateLuaState();
        TearDown();
        // One message carries the number of states still open, here 2, in place of one message for
        // each.
        Assert.Equal(new[] { "还有 lua_State 未关闭！2" }, log.Errors);
        Assert.Equal((IntPtr.Zero, IntPtr.Zero), (a.L, b.L));
        Assert.Empty(importer.LuaSates);
    }

    [Fact]
    public void ClosingAStateOfAnotherImporterIsRefused()
    {
        using var other = new LuaTestState();
        // This object wraps a valid handle that the importer never listed. The refusal must leave
        // the handle alone, because the LuaTestState still owns it and closes it at the end.
        var foreign = new LuaImporter.LuaStateInt(other.L);
        importer.CloseState(foreign);
        Assert.Equal(new[] { "lua_State 句柄无效！" + (long)other.L }, log.Errors);
        Assert.Equal(other.L, foreign.L);
    }

    [Theory]
    [InlineData(64UL, "创建 lua_State 失败！")]
    [InlineData(12UL * 1024, "初始化 lua_State 失败！not enough memory")]
    public void CreationFailuresThrowAndListNothing(ulong limit, string message)
    {
        // The two limits stop creation at different stages: with 64 the state itself cannot be
        // made, while 12 * 1024 = 12288 lets it be made but runs out during initialisation. The
        // exception text tells the stages apart.
        lua.luaA_set_alloc_limit(limit);
        var e = Assert.Throws<LuaException>(() => importer.CreateLuaState());
        Assert.Equal(message, e.Message);
        Assert.Empty(importer.LuaSates);
    }

    // The library calls the panic callback only for an error outside every protected call, and then ends the
    // process; the test calls the same callback directly with an error on the stack.
    [Fact]
    public void PanicReportsTheErrorAndReturns()
    {
        using var s = new LuaTestState();
        string? shown = null;
        Lua4Nimbo.HostWiring.Use(new Lua4Nimbo.HostWiring { Reload = new ReloadStandIn { ShowError = text => shown = text } });
        lua.luaA_pushstring(s.L, "unprotected boom");
        var panic = (delegate* unmanaged[Cdecl]<IntPtr, int>)importer.Panic.Pointer;
        Assert.Equal(0, panic(s.L));
        Assert.Equal("unprotected boom", shown);
        Assert.Equal(new[] { "未捕获的lua异常，异常绝对不能越过P/Invoke边界！unprotected boom" }, log.Errors);
    }

    [Fact]
    public void PanicGoesOnWhenNoErrorScreenCanBeShown()
    {
        using var s = new LuaTestState();
        Lua4Nimbo.HostWiring.Use(new Lua4Nimbo.HostWiring
        {
            Reload = new ReloadStandIn { ShowError = _ => throw new InvalidOperationException("no screen") },
        });
        // A table on top of the stack has no string form for the message, so the log reports the
        // failed conversion with index -1 and stack top 1.
        s.Eval("{}");
        var panic = (delegate* unmanaged[Cdecl]<IntPtr, int>)importer.Panic.Pointer;
        Assert.Equal(0, panic(s.L));
        // The exception thrown by the error screen has to be caught and logged inside the
        // callback, since it must not cross into native code; the Lua error is still logged after
        // it.
        Assert.Contains(log.Exceptions, e => e.Contains("no screen"));
        Assert.Equal(new[] { "未捕获的lua异常，异常绝对不能越过P/Invoke边界！tostring失败！-1/1" }, log.Errors);
    }

    [Fact]
    public void LibraryErrorLogReachesTheEngineLog()
    {
        // The callback receives a bare pointer without a length, so the text carries its own
        // terminating zero, and fixed keeps the array from moving during the call.
        byte[] line = Encoding.UTF8.GetBytes("native trouble 中\0");
        fixed (byte* p = line)
            ((delegate* unmanaged[Cdecl]<byte*, void>)importer.AuxLogError.Pointer)(p);
        Assert.Equal(new[] { "native trouble 中" }, log.Errors);

        lua.luaA_set_new_table_event(default); // the library itself writes through the same callback
        Assert.Contains(log.Errors, e => e.StartsWith("luaA_set_new_table_event:", StringComparison.Ordinal));
    }
}
