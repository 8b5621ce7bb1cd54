using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NimboEngine;

namespace RuVev.Lua;

// The entry points of the native library. Each is bound by name at its first call.
//
// [SuppressGCTransition] marks the calls that are short, never allocate through the collector of the script state
// (so no finaliser can run back into the host) and never call the host's log: those are the only ones where
// skipping the transition is safe. Value structs go by address: an `in` argument is pinned where it lies, an `out`
// one is zero-filled by the generated stub before the call and written in place, so a failed read leaves zeros.
public abstract unsafe partial class lua
{
    // ---- library-wide ----

    public static void luaA_seterrlog(LogFunction log) => native_seterrlog(log.Pointer);

    [LibraryImport(Dll, EntryPoint = "luaA_seterrlog")]
    private static partial void native_seterrlog(delegate* unmanaged[Cdecl]<byte*, void> log);

    /// <summary>Where the scripts' print lines go (standard output until set).</summary>
    public static void luaA_setprintlog(PrintFunction log) => native_setprintlog(log.Pointer);

    [LibraryImport(Dll, EntryPoint = "luaA_setprintlog")]
    private static partial void native_setprintlog(delegate* unmanaged[Cdecl]<byte*, int, void> log);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_alloc_info(IntPtr L);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial ulong luaA_set_alloc_limit(ulong limit);

    [LibraryImport(Dll)]
    public static partial int luaA_checkstack(IntPtr L, int n);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_checkstackquick(IntPtr L, int n);

    [LibraryImport(Dll)]
    public static partial int luaA_copy(IntPtr L, int fromidx, int toidx);

    [LibraryImport(Dll)]
    public static partial int luaA_gc(IntPtr L, LuaGcWhat what, int data);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial long luaA_get_lua_ridx_globals();

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial long luaA_get_lua_ridx_mainthread();

    public static int luaA_set_new_table_event(lua_HFunction e) => native_set_new_table_event(e.Pointer);

    [LibraryImport(Dll, EntryPoint = "luaA_set_new_table_event")]
    private static partial int native_set_new_table_event(delegate* unmanaged[Cdecl]<IntPtr, int, int, IntPtr, void> e);

    [LibraryImport(Dll)]
    public static partial void luaA_clear_new_table_event();

    // ---- stack ----

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_gettop(IntPtr L);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_settop(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_pushvalue(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_pushvaluex(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_remove(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_replace(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_type(IntPtr L, int index);

    // ---- pushing values ----

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushnil(IntPtr L);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushboolean(IntPtr L, int b);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushint32(IntPtr L, int n);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushinteger(IntPtr L, long n);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushfloat(IntPtr L, float n);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushnumber(IntPtr L, double n);

    [LibraryImport(Dll, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr luaA_pushstring(IntPtr L, string? s);

    public static IntPtr luaA_pushbytes(IntPtr L, byte[]? bytes, int length)
    {
        CheckRange(bytes, length);
        fixed (byte* p = bytes)
            return native_pushbytes(L, p, length);
    }

    /// <summary>Pushes the bytes of a span as one script string.</summary>
    public static IntPtr luaA_pushbytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            return native_pushbytes(L, p, bytes.Length);
    }

    [LibraryImport(Dll, EntryPoint = "luaA_pushbytes")]
    private static partial IntPtr native_pushbytes(IntPtr L, byte* bytes, int length);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushvector2(IntPtr L, in Vector2 v);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushvector3(IntPtr L, in Vector3 v);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushvector4(IntPtr L, in Vector4 v);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushquaternion(IntPtr L, in Quaternion q);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushcolor(IntPtr L, in Color c);

    [LibraryImport(Dll)]
    public static partial void luaA_pushhash128(IntPtr L, in Hash128 h);

    [LibraryImport(Dll)]
    public static partial void luaA_createtable(IntPtr L, int narr, int nrec);

    // Without upvalues the closure is a light C function: nothing is allocated, so no transition is needed.
    public static int luaA_pushcclosure(IntPtr L, lua_CFunction fn, int n) =>
        n == 0 ? native_pushcfunction(L, fn.Pointer, 0) : native_pushcclosure(L, fn.Pointer, n);

    [LibraryImport(Dll, EntryPoint = "luaA_pushcclosure"), SuppressGCTransition]
    private static partial int native_pushcfunction(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [LibraryImport(Dll, EntryPoint = "luaA_pushcclosure")]
    private static partial int native_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushglobals(IntPtr L);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_pushthread(IntPtr L);

    [LibraryImport(Dll)]
    public static partial IntPtr luaA_pushobject(IntPtr L, in ObjectLuaLayer layer, int sz, int extSize,
        int globalMTRef);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_pushlightuserdata(IntPtr L, IntPtr p);

    [LibraryImport(Dll)]
    public static partial IntPtr luaA_newuserdata(IntPtr L, int sz);

    // ---- reading values ----

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_toboolean(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_toint32(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_toint32x(IntPtr L, int index, out int isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial long luaA_tointeger(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial long luaA_tointegerx(IntPtr L, int index, out int isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial float luaA_tofloat(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial float luaA_tofloatx(IntPtr L, int index, out int isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial double luaA_tonumber(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial double luaA_tonumberx(IntPtr L, int index, out int isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial float luaA_popfloatx(IntPtr L, out int isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_popint32x(IntPtr L, out int isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial long luaA_popintegerx(IntPtr L, out int isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial double luaA_popnumberx(IntPtr L, out int isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr luaA_tolstring(IntPtr L, int index, out int length);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_tovector2(IntPtr L, int index, out Vector2 v);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_tovector3(IntPtr L, int index, out Vector3 v);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_tovector4(IntPtr L, int index, out Vector4 v);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_toquaternion(IntPtr L, int index, out Quaternion q);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_tocolor(IntPtr L, int index, out Color c);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_tovector2x(IntPtr L, int index, out Vector2 v, out int count);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_tovector3x(IntPtr L, int index, out Vector3 v, out int count);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_tovector4x(IntPtr L, int index, out Vector4 v, out int count);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_toquaternionx(IntPtr L, int index, out Quaternion q, out int count);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_tocolorx(IntPtr L, int index, out Color c, out int count);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_tohash128(IntPtr L, int index, out Hash128 h);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr luaA_topointer(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr luaA_topointerandtype(IntPtr L, int index, out int type);

    // The native side writes the whole payload, zeros included, so there is nothing to clear here. This is on the
    // path of every instance binding call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static IntPtr luaA_toobjectlayer(IntPtr L, int index, out ObjectLuaLayer layer, int sz)
    {
        Unsafe.SkipInit(out layer);
        fixed (ObjectLuaLayer* p = &layer)
            return native_toobjectlayer(L, index, p, sz);
    }

    [LibraryImport(Dll, EntryPoint = "luaA_toobjectlayer"), SuppressGCTransition]
    private static partial IntPtr native_toobjectlayer(IntPtr L, int index, ObjectLuaLayer* layer, int sz);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr luaA_touserdata(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr luaA_touserdatax(IntPtr L, int index, out int sz);

    // ---- tables ----

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_rawget(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_rawgeti32(IntPtr L, int index, int n);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_rawgeti(IntPtr L, int index, long n);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_rawgetp(IntPtr L, int index, IntPtr p);

    [LibraryImport(Dll)]
    public static partial void luaA_rawset(IntPtr L, int index);

    [LibraryImport(Dll)]
    public static partial int luaA_rawseti32(IntPtr L, int index, int n);

    [LibraryImport(Dll)]
    public static partial int luaA_rawseti(IntPtr L, int index, long n);

    [LibraryImport(Dll)]
    public static partial int luaA_rawsetp(IntPtr L, int index, IntPtr p);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_rawlen(IntPtr L, int index);

    [LibraryImport(Dll)]
    public static partial void luaA_setmetatable(IntPtr L, int index);

    [LibraryImport(Dll)]
    public static partial int luaA_rawi32_pushvector2(IntPtr L, int index, int n, in Vector2 v);

    [LibraryImport(Dll)]
    public static partial int luaA_rawi32_pushvector3(IntPtr L, int index, int n, in Vector3 v);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_rawi32_tovector2(IntPtr L, int index, int n, out Vector2 v);

    // ---- globals and registry references ----

    [LibraryImport(Dll, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int luaA_getglobal(IntPtr L, string name);

    [LibraryImport(Dll, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void luaA_setglobal(IntPtr L, string name);

    [LibraryImport(Dll)]
    public static partial int luaA_globalref(IntPtr L);

    [LibraryImport(Dll)]
    public static partial int luaA_globalunref(IntPtr L, int reference);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_pushglobalref(IntPtr L, int reference);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_pushglobalrefref(IntPtr L, int global_ref, int second_ref);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_globalref_rawgeti32(IntPtr L, int refer, int n);

    [LibraryImport(Dll)]
    public static partial int luaA_globalref_rawseti32(IntPtr L, int refer, int idx, int n);

    [LibraryImport(Dll)]
    public static partial int luaA_globalref_rawsetnili32(IntPtr L, int refer, int n);

    [LibraryImport(Dll)]
    public static partial int luaA_ref(IntPtr L, int t);

    [LibraryImport(Dll)]
    public static partial int luaA_unref(IntPtr L, int t, int refer);

    // ---- loading, calling, tracebacks ----

    public static int luaA_loadbuffer(IntPtr L, byte[]? bytes, int size, string? name)
    {
        CheckRange(bytes, size);
        fixed (byte* p = bytes)
            return native_loadbuffer(L, p, size, name);
    }

    [LibraryImport(Dll, EntryPoint = "luaA_loadbuffer", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int native_loadbuffer(IntPtr L, byte* bytes, int size, string? name);

    [LibraryImport(Dll, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int luaA_loadstring(IntPtr L, string? s, string? name);

    [LibraryImport(Dll)]
    public static partial int luaA_pcall(IntPtr L, int nargs, int nresults, int errfunc);

    /// <summary>The native front end of a getter (n floats, kind n) or setter (kind −n); null for other kinds.</summary>
    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void* luaA_trampoline(int kind);

    /// <summary>luaA_pcall with the scripts' global "__err_msg_handler", when it is a function, as the handler.</summary>
    [LibraryImport(Dll)]
    public static partial int luaA_scall(IntPtr L, int nargs, int nresults, int errfunc);

    /// <summary>
    /// Calls t[slot] of the table held by the reference with no arguments under the handler (or the scripts' own).
    /// LUA_OK: the stack is as it was; a failure: the error value is on top; LUA_TNONE: nothing was called.
    /// </summary>
    public static int luaA_scallref(IntPtr L, lua_CFunction handler, int reference, int slot) =>
        native_scallref(L, handler.Pointer, reference, slot);

    [LibraryImport(Dll, EntryPoint = "luaA_scallref")]
    private static partial int native_scallref(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> handler, int reference, int slot);

    /// <summary>
    /// luaA_scallref for t[slots[i]], i = from .. count−1 in order, skipping marks 0 and stopping at marks other
    /// than 1. Returns where it stopped (count when done) with the status: LUA_OK, the host's member; LUA_TNONE,
    /// nothing callable there; a failure, the error value on top. Marks may change during the run.
    /// </summary>
    public static int luaA_scallrefs(IntPtr L, lua_CFunction handler, int reference, int* slots, byte* marks, int from,
        int count, out int status) =>
        native_scallrefs(L, handler.Pointer, reference, slots, marks, from, count, out status);

    [LibraryImport(Dll, EntryPoint = "luaA_scallrefs")]
    private static partial int native_scallrefs(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> handler, int reference,
        int* slots, byte* marks, int from, int count, out int status);

    [LibraryImport(Dll, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int luaA_traceback(IntPtr L, IntPtr L1, string? message, int level);

    [LibraryImport(Dll)]
    public static partial int luaA_tracebackx(IntPtr L, IntPtr L1, int index, int level);

    [LibraryImport(Dll)]
    public static partial int luaA_elp_run(IntPtr L);

    /// <summary>Sets the install folder that the first-script runner resolves "assets/..." bundle paths against.</summary>
    [LibraryImport(Dll, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void luaA_elp_setinstall(string? folder);

    /// <summary>A failure of the first-script runner that is none of the causes below.</summary>
    public const int LUAA_ELP_OTHER = 0;

    /// <summary>The first-script runner failed because a bundle was made with other key material.</summary>
    public const int LUAA_ELP_WRONG_KEY = 1;

    /// <summary>The cause of the last failed <see cref="luaA_elp_run"/>: one of the <c>LUAA_ELP_</c> values.</summary>
    [LibraryImport(Dll)]
    public static partial int luaA_elp_failure();

    [LibraryImport(Dll)]
    public static partial int luaB_bcall(IntPtr L);

    public static int luaB_pcall(IntPtr L, IntPtr args, int nresults, IntPtr results, int errfunc, lua_CFunction func) =>
        native_luaB_pcall(L, args, nresults, results, errfunc, func.Pointer);

    [LibraryImport(Dll, EntryPoint = "luaB_pcall")]
    private static partial int native_luaB_pcall(IntPtr L, IntPtr args, int nresults, IntPtr results, int errfunc,
        delegate* unmanaged[Cdecl]<IntPtr, int> func);

    // ---- a script call that does not return ----

    /// <summary>Asks the code running in the host's call counted <paramref name="call"/> where it is; any thread.</summary>
    [LibraryImport(Dll)]
    internal static partial int luaA_stuck_locate(IntPtr L, int* calls, int call);

    /// <summary>Copies where the code asked about is, once it has noted it (1; 0 before).</summary>
    [LibraryImport(Dll)]
    internal static partial int luaA_stuck_where(byte* buffer, int size);

    /// <summary>Raises "file:line: interrupted: …" in the code running in that call until it has returned; any thread.</summary>
    [LibraryImport(Dll)]
    internal static partial int luaA_stuck_interrupt(IntPtr L, int* calls, int call);

    /// <summary>
    /// Makes a new state's hooks the watch's: its requests reach the thread the script runs on and every thread resumed
    /// after them, and no hook is on until one; the scripts' own hooks and the profiler's share one hook per thread
    /// with the watch's. Main thread, once, before the state's scripts run.
    /// </summary>
    [LibraryImport(Dll)]
    internal static partial int luaA_stuck_watch(IntPtr L);

    // ---- script profiler ----

    [LibraryImport(Dll, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void profiler2_start(IntPtr L, int flag, string? path);

    [LibraryImport(Dll)]
    public static partial void profiler2_tick(float frameTime);

    [LibraryImport(Dll)]
    public static partial void profiler2_shutdown();

    // ---- native value vectors ----

    [LibraryImport(Dll)]
    public static partial IntPtr lvars_new();

    [LibraryImport(Dll)]
    public static partial void lvars_delete(IntPtr v);

    [LibraryImport(Dll)]
    public static partial void lvars_clear(IntPtr v);

    [LibraryImport(Dll)]
    public static partial int lvars_pushnil(IntPtr v);

    [LibraryImport(Dll)]
    public static partial int lvars_pushboolean(IntPtr v, int b);

    [LibraryImport(Dll)]
    public static partial int lvars_pushinteger(IntPtr v, long n);

    [LibraryImport(Dll)]
    public static partial int lvars_pushnumber(IntPtr v, double n);

    [LibraryImport(Dll, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int lvars_pushstring(IntPtr v, string? s);

    public static int lvars_pushbytes(IntPtr v, byte[]? bytes, int sz)
    {
        CheckRange(bytes, sz);
        fixed (byte* p = bytes)
            return native_lvars_pushbytes(v, p, sz);
    }

    [LibraryImport(Dll, EntryPoint = "lvars_pushbytes")]
    private static partial int native_lvars_pushbytes(IntPtr v, byte* bytes, int sz);

    /// <summary>Stores the address without a copy: the bytes must stay put until the vector is cleared.</summary>
    [LibraryImport(Dll)]
    public static partial int lvars_pushbytes_unsafe(IntPtr v, IntPtr bytes, int sz);

    [LibraryImport(Dll)]
    public static partial int lvars_pushlightuserdata(IntPtr v, IntPtr p);

    [LibraryImport(Dll)]
    public static partial int lvars_pushbyindex(IntPtr v, int idx);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int lvars_type(IntPtr v, int idx);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int lvars_toboolean(IntPtr v, int idx);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial long lvars_tointeger(IntPtr v, int idx);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial double lvars_tonumber(IntPtr v, int idx);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr lvars_tolstring(IntPtr v, int idx, out int sz);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr lvars_tostring(IntPtr v, int idx);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr lvars_touserdata(IntPtr v, int idx);

    // A length past the end of the array would let the library read beyond it.
    private static void CheckRange(byte[]? bytes, int length)
    {
        if (length < 0 || length > (bytes?.Length ?? 0))
            throw new ArgumentOutOfRangeException(nameof(length), "the length " + length + " exceeds the byte array of " + (bytes?.Length ?? 0));
    }
}
