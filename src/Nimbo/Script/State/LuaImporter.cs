using System;
using System.Collections.Generic;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading;
using Misc;
using NimboEngine;

namespace RuVev.Lua;

/// <summary>
/// Owns every native script state: installs the factory <see cref="LuaState.Create"/>, makes states with the sizes
/// host and library agree on, lists and closes them, and supplies the two callbacks the library calls by itself.
/// </summary>
public unsafe partial class LuaImporter : SingletonComponent<LuaImporter>
{
    /// <summary>The panic callback handed to every new state.</summary>
    public lua_CFunction Panic;

    /// <summary>The library-wide error-log callback.</summary>
    public LogFunction AuxLogError;

    /// <summary>The states this importer made and has not closed yet, in creation order.</summary>
    public List<LuaStateInt> LuaSates = new();

    private Func<LuaState>? factory;

    protected override void MyAwake() => OnLuaAwake();

    protected override void MyDestroy() => OnLuaDestroy();

    internal void OnLuaAwake()
    {
        Panic = new lua_CFunction(&OnLuaPanic);
        AuxLogError = new LogFunction(&OnAuxiliaryLogError);
        LuaSates = new List<LuaStateInt>();
        lua.luaA_seterrlog(AuxLogError);
        lua.luaA_setprintlog(new PrintFunction(&OnScriptPrint));
        factory ??= CreateLuaState;
        LuaStateInt.Create = factory;
    }

    private void OnLuaDestroy()
    {
        if (LuaSates.Count == 0)
            return;
        if (IsRunning)
        {
            Debug.LogError("还有 lua_State 未关闭！" + LuaSates.Count.ToString(CultureInfo.InvariantCulture));
            CloseAllLuaState(false);
        }
        else
        {
            // Quitting: the process is going away, so the states are only forgotten.
            CloseAllLuaState(true);
        }
    }

    public LuaState CreateLuaState()
    {
        // Both are blittable, so their size in memory is their marshalled size; sizeof needs no layout lookup.
        IntPtr handle = luaA_newstate(Panic, sizeof(long), sizeof(double), sizeof(Vector4), sizeof(Hash128));
        if (handle == IntPtr.Zero)
            throw new LuaException("创建 lua_State 失败！");
        if (luaA_openlibs(handle) != 0)
        {
            string message = lua.ToStringSafe(handle, lua.LUA_STACK_TOP_INDEX);
            luaA_close(handle);
            throw new LuaException("初始化 lua_State 失败！" + message);
        }
        var state = new LuaStateInt(handle);
        LuaSates.Add(state);
        // A new game's state: whatever was held was the old game's.
        Volatile.Write(ref CallDepth.Held, IntPtr.Zero);
        StuckCallWatchdog.WatchWhenWatched(handle);
        return state;
    }

    public void CloseState(LuaStateInt state)
    {
        int index = LuaSates.IndexOf(state);
        if (index < 0)
        {
            Debug.LogError("lua_State 句柄无效！" + ((long)state.L).ToString(CultureInfo.InvariantCulture));
            return;
        }
        // The handle is zero before the native close, so nothing reached from the finalisers can use it.
        IntPtr handle = state.L;
        state.Clear();
        LuaSates.RemoveAt(index);
        // The finalisers run in the close, without hooks: a watched run's watcher ends a close that does not. Held
        // scripts stay held until the state is gone, so that their finalisers start nothing in the next game.
        Lua4Nimbo.IContentWatch? watch = Lua4Nimbo.HostWiring.Current.Watch;
        watch?.OldGameClosing();
        luaA_close(handle);
        watch?.OldGameClosed();
        Interlocked.CompareExchange(ref CallDepth.Held, IntPtr.Zero, handle);
    }

    public void CloseAllLuaState(bool ignoreCloseState)
    {
        foreach (LuaStateInt state in LuaSates)
        {
            IntPtr handle = state.L;
            state.Clear();
            if (!ignoreCloseState)
                luaA_close(handle);
        }
        LuaSates.Clear();
    }

    /// <summary>
    /// Called by the library for an error outside every protected call, with the error value on top. It can only
    /// report: what the library does after it returns is out of the host's hands.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    public static int OnLuaPanic(IntPtr L)
    {
        try
        {
            string message = lua.ToStringSafe(L, lua.LUA_STACK_TOP_INDEX);
            try
            {
                Lua4Nimbo.HostWiring.Current.ShowErrorReload(message);
            }
            catch (Exception e)
            {
                lua.LogSafely(e);
            }
            Debug.LogError("未捕获的lua异常，异常绝对不能越过P/Invoke边界！" + message);
        }
        catch (Exception e)
        {
            lua.LogSafely(e);
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(LogFunction))]
    public static void OnAuxiliaryLogError(byte* text)
    {
        try
        {
            Debug.LogError(Marshal.PtrToStringUTF8((IntPtr)text) ?? string.Empty);
        }
        catch (Exception e)
        {
            lua.LogSafely(e);
        }
    }

    /// <summary>
    /// A script's print line. It goes to the log file like every other line, and stays on standard output, where
    /// a desktop run has always shown it. The line is taken whole, NUL characters included.
    /// </summary>
    [ThreadStatic]
    private static char[]? printChars;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(PrintFunction))]
    public static void OnScriptPrint(byte* text, int length)
    {
        try
        {
            // Decoded into characters kept from line to line: a script that prints every frame makes no garbage.
            var bytes = new ReadOnlySpan<byte>(text, text == null ? 0 : length);
            int most = Encoding.UTF8.GetMaxCharCount(bytes.Length);
            if (printChars == null || printChars.Length < most)
                printChars = new char[Math.Max(most, 256)];
            ReadOnlySpan<char> line = printChars.AsSpan(0, Encoding.UTF8.GetChars(bytes, printChars));
            if (Lua4Nimbo.HostWiring.Current.Log != null)
                Console.Out.WriteLine(line);
            if (!global::LogInterface.TryGatherInfo(line))
                global::LogInterface.Info(line.ToString());
        }
        catch (Exception e)
        {
            lua.LogSafely(e);
        }
    }

    /// <summary>
    /// Compiles <paramref name="source"/> as a chunk named <paramref name="chunkName"/> (a name starting with "@" reads
    /// as a file in the message) without running it, as the scripts' loads do: source text only. Returns null when it
    /// compiles, else the compiler's message. The chunk goes on a state made and closed for this alone, so any thread
    /// may check a script while the main state runs.
    /// </summary>
    public static string? CompileError(byte[] source, string chunkName)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(chunkName);
        // The library's own panic: nothing of a bare compile raises outside its protection.
        IntPtr handle = native_newstate(null, sizeof(long), sizeof(double), sizeof(Vector4), sizeof(Hash128));
        if (handle == IntPtr.Zero)
            throw new LuaException("创建 lua_State 失败！");
        try
        {
            if (lua.luaA_loadbuffer(handle, source, source.Length, chunkName) == 0)
                return null;
            // Decoded here, past the main thread's cache of short strings.
            IntPtr text = lua.luaA_tolstring(handle, lua.LUA_STACK_TOP_INDEX, out int length);
            return text == IntPtr.Zero ? "the compiler gave no message" : Encoding.UTF8.GetString((byte*)text, length);
        }
        finally
        {
            luaA_close(handle);
        }
    }

    internal static IntPtr luaA_newstate(lua_CFunction panic, int luaIntegerSize, int luaNumberSize, int vector4Size,
        int hash128Size) =>
        native_newstate(panic.Pointer, luaIntegerSize, luaNumberSize, vector4Size, hash128Size);

    [LibraryImport(lua_define.LuaAuxDllName, EntryPoint = "luaA_newstate")]
    private static partial IntPtr native_newstate(delegate* unmanaged[Cdecl]<IntPtr, int> panic, int luaIntegerSize,
        int luaNumberSize, int vector4Size, int hash128Size);

    [LibraryImport(lua_define.LuaAuxDllName)]
    internal static partial int luaA_openlibs(IntPtr L);

    [LibraryImport(lua_define.LuaAuxDllName)]
    internal static partial void luaA_close(IntPtr L);

    /// <summary>The only concrete state: made by the importer, closed through it.</summary>
    public sealed class LuaStateInt : LuaState
    {
        public LuaStateInt(IntPtr handle) => L = handle;

        /// <summary>The importer's way to install the factory.</summary>
        public static new Func<LuaState>? Create
        {
            set => LuaState.Create = value;
        }

        public void Clear() => L = IntPtr.Zero;

        /// <summary>Closes at once while the application runs; once it quits, the importer's tear-down forgets it.</summary>
        public override void Close()
        {
            LuaImporter? importer = Instance;
            if (NimboEngine.Object.IsAlive(importer) && ApplicationStatus.IsRunning)
                importer!.CloseState(this);
        }
    }
}
