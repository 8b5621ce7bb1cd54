using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NimboEngine;

namespace RuVev.Lua;

// The entry points of the native library. Each is bound by name at its first call.
//
// [SuppressGCTransition] marks the calls that are short, never allocate through the collector of the script state
// (so no finaliser can run back into the host) and never call the host's log: those are the only ones where
// skipping the transition is safe. Outputs are zero-filled before the call, so a failed read leaves zeros.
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

    public static void luaA_pushvector2(IntPtr L, in Vector2 v)
    {
        fixed (Vector2* p = &v)
            native_pushvector2(L, p);
    }

    public static void luaA_pushvector3(IntPtr L, in Vector3 v)
    {
        fixed (Vector3* p = &v)
            native_pushvector3(L, p);
    }

    public static void luaA_pushvector4(IntPtr L, in Vector4 v)
    {
        fixed (Vector4* p = &v)
            native_pushvector4(L, p);
    }

    public static void luaA_pushquaternion(IntPtr L, in Quaternion q)
    {
        fixed (Quaternion* p = &q)
            native_pushquaternion(L, p);
    }

    public static void luaA_pushcolor(IntPtr L, in Color c)
    {
        fixed (Color* p = &c)
            native_pushcolor(L, p);
    }

    public static void luaA_pushhash128(IntPtr L, in Hash128 h)
    {
        fixed (Hash128* p = &h)
            native_pushhash128(L, p);
    }

    [LibraryImport(Dll, EntryPoint = "luaA_pushvector2"), SuppressGCTransition]
    private static partial void native_pushvector2(IntPtr L, Vector2* v);

    [LibraryImport(Dll, EntryPoint = "luaA_pushvector3"), SuppressGCTransition]
    private static partial void native_pushvector3(IntPtr L, Vector3* v);

    [LibraryImport(Dll, EntryPoint = "luaA_pushvector4"), SuppressGCTransition]
    private static partial void native_pushvector4(IntPtr L, Vector4* v);

    [LibraryImport(Dll, EntryPoint = "luaA_pushquaternion"), SuppressGCTransition]
    private static partial void native_pushquaternion(IntPtr L, Quaternion* q);

    [LibraryImport(Dll, EntryPoint = "luaA_pushcolor"), SuppressGCTransition]
    private static partial void native_pushcolor(IntPtr L, Color* c);

    [LibraryImport(Dll, EntryPoint = "luaA_pushhash128")]
    private static partial void native_pushhash128(IntPtr L, Hash128* h);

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

    public static IntPtr luaA_pushobject(IntPtr L, in ObjectLuaLayer layer, int sz, int extSize, int globalMTRef)
    {
        fixed (ObjectLuaLayer* p = &layer)
            return native_pushobject(L, p, sz, extSize, globalMTRef);
    }

    [LibraryImport(Dll, EntryPoint = "luaA_pushobject")]
    private static partial IntPtr native_pushobject(IntPtr L, ObjectLuaLayer* layer, int sz, int extSize, int globalMTRef);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_pushlightuserdata(IntPtr L, IntPtr p);

    [LibraryImport(Dll)]
    public static partial IntPtr luaA_newuserdata(IntPtr L, int sz);

    // ---- reading values ----

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_toboolean(IntPtr L, int index);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial int luaA_toint32(IntPtr L, int index);

    public static int luaA_toint32x(IntPtr L, int index, out int isnum)
    {
        int n = 0;
        int v = native_toint32x(L, index, &n);
        isnum = n;
        return v;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_toint32x"), SuppressGCTransition]
    private static partial int native_toint32x(IntPtr L, int index, int* isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial long luaA_tointeger(IntPtr L, int index);

    public static long luaA_tointegerx(IntPtr L, int index, out int isnum)
    {
        int n = 0;
        long v = native_tointegerx(L, index, &n);
        isnum = n;
        return v;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_tointegerx"), SuppressGCTransition]
    private static partial long native_tointegerx(IntPtr L, int index, int* isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial float luaA_tofloat(IntPtr L, int index);

    public static float luaA_tofloatx(IntPtr L, int index, out int isnum)
    {
        int n = 0;
        float v = native_tofloatx(L, index, &n);
        isnum = n;
        return v;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_tofloatx"), SuppressGCTransition]
    private static partial float native_tofloatx(IntPtr L, int index, int* isnum);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial double luaA_tonumber(IntPtr L, int index);

    public static double luaA_tonumberx(IntPtr L, int index, out int isnum)
    {
        int n = 0;
        double v = native_tonumberx(L, index, &n);
        isnum = n;
        return v;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_tonumberx"), SuppressGCTransition]
    private static partial double native_tonumberx(IntPtr L, int index, int* isnum);

    public static float luaA_popfloatx(IntPtr L, out int isnum)
    {
        int n = 0;
        float v = native_popfloatx(L, &n);
        isnum = n;
        return v;
    }

    public static int luaA_popint32x(IntPtr L, out int isnum)
    {
        int n = 0;
        int v = native_popint32x(L, &n);
        isnum = n;
        return v;
    }

    public static long luaA_popintegerx(IntPtr L, out int isnum)
    {
        int n = 0;
        long v = native_popintegerx(L, &n);
        isnum = n;
        return v;
    }

    public static double luaA_popnumberx(IntPtr L, out int isnum)
    {
        int n = 0;
        double v = native_popnumberx(L, &n);
        isnum = n;
        return v;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_popfloatx"), SuppressGCTransition]
    private static partial float native_popfloatx(IntPtr L, int* isnum);

    [LibraryImport(Dll, EntryPoint = "luaA_popint32x"), SuppressGCTransition]
    private static partial int native_popint32x(IntPtr L, int* isnum);

    [LibraryImport(Dll, EntryPoint = "luaA_popintegerx"), SuppressGCTransition]
    private static partial long native_popintegerx(IntPtr L, int* isnum);

    [LibraryImport(Dll, EntryPoint = "luaA_popnumberx"), SuppressGCTransition]
    private static partial double native_popnumberx(IntPtr L, int* isnum);

    public static IntPtr luaA_tolstring(IntPtr L, int index, out int length)
    {
        int n = 0;
        IntPtr p = native_tolstring(L, index, &n);
        length = n;
        return p;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_tolstring"), SuppressGCTransition]
    private static partial IntPtr native_tolstring(IntPtr L, int index, int* length);

    public static int luaA_tovector2(IntPtr L, int index, out Vector2 v)
    {
        Vector2 r = default;
        int ok = native_tovector2(L, index, &r);
        v = r;
        return ok;
    }

    public static int luaA_tovector3(IntPtr L, int index, out Vector3 v)
    {
        Vector3 r = default;
        int ok = native_tovector3(L, index, &r);
        v = r;
        return ok;
    }

    public static int luaA_tovector4(IntPtr L, int index, out Vector4 v)
    {
        Vector4 r = default;
        int ok = native_tovector4(L, index, &r);
        v = r;
        return ok;
    }

    public static int luaA_toquaternion(IntPtr L, int index, out Quaternion q)
    {
        Quaternion r = default;
        int ok = native_toquaternion(L, index, &r);
        q = r;
        return ok;
    }

    public static int luaA_tocolor(IntPtr L, int index, out Color c)
    {
        Color r = default;
        int ok = native_tocolor(L, index, &r);
        c = r;
        return ok;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_tovector2"), SuppressGCTransition]
    private static partial int native_tovector2(IntPtr L, int index, Vector2* v);

    [LibraryImport(Dll, EntryPoint = "luaA_tovector3"), SuppressGCTransition]
    private static partial int native_tovector3(IntPtr L, int index, Vector3* v);

    [LibraryImport(Dll, EntryPoint = "luaA_tovector4"), SuppressGCTransition]
    private static partial int native_tovector4(IntPtr L, int index, Vector4* v);

    [LibraryImport(Dll, EntryPoint = "luaA_toquaternion"), SuppressGCTransition]
    private static partial int native_toquaternion(IntPtr L, int index, Quaternion* q);

    [LibraryImport(Dll, EntryPoint = "luaA_tocolor"), SuppressGCTransition]
    private static partial int native_tocolor(IntPtr L, int index, Color* c);

    public static int luaA_tovector2x(IntPtr L, int index, out Vector2 v, out int count)
    {
        Vector2 r = default;
        int n = 0;
        int ok = native_tovector2x(L, index, &r, &n);
        v = r;
        count = n;
        return ok;
    }

    public static int luaA_tovector3x(IntPtr L, int index, out Vector3 v, out int count)
    {
        Vector3 r = default;
        int n = 0;
        int ok = native_tovector3x(L, index, &r, &n);
        v = r;
        count = n;
        return ok;
    }

    public static int luaA_tovector4x(IntPtr L, int index, out Vector4 v, out int count)
    {
        Vector4 r = default;
        int n = 0;
        int ok = native_tovector4x(L, index, &r, &n);
        v = r;
        count = n;
        return ok;
    }

    public static int luaA_toquaternionx(IntPtr L, int index, out Quaternion q, out int count)
    {
        Quaternion r = default;
        int n = 0;
        int ok = native_toquaternionx(L, index, &r, &n);
        q = r;
        count = n;
        return ok;
    }

    public static int luaA_tocolorx(IntPtr L, int index, out Color c, out int count)
    {
        Color r = default;
        int n = 0;
        int ok = native_tocolorx(L, index, &r, &n);
        c = r;
        count = n;
        return ok;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_tovector2x"), SuppressGCTransition]
    private static partial int native_tovector2x(IntPtr L, int index, Vector2* v, int* count);

    [LibraryImport(Dll, EntryPoint = "luaA_tovector3x"), SuppressGCTransition]
    private static partial int native_tovector3x(IntPtr L, int index, Vector3* v, int* count);

    [LibraryImport(Dll, EntryPoint = "luaA_tovector4x"), SuppressGCTransition]
    private static partial int native_tovector4x(IntPtr L, int index, Vector4* v, int* count);

    [LibraryImport(Dll, EntryPoint = "luaA_toquaternionx"), SuppressGCTransition]
    private static partial int native_toquaternionx(IntPtr L, int index, Quaternion* q, int* count);

    [LibraryImport(Dll, EntryPoint = "luaA_tocolorx"), SuppressGCTransition]
    private static partial int native_tocolorx(IntPtr L, int index, Color* c, int* count);

    public static int luaA_tohash128(IntPtr L, int index, out Hash128 h)
    {
        Hash128 r = default;
        int ok = native_tohash128(L, index, &r);
        h = r;
        return ok;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_tohash128"), SuppressGCTransition]
    private static partial int native_tohash128(IntPtr L, int index, Hash128* h);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr luaA_topointer(IntPtr L, int index);

    public static IntPtr luaA_topointerandtype(IntPtr L, int index, out int type)
    {
        int t = 0;
        IntPtr p = native_topointerandtype(L, index, &t);
        type = t;
        return p;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_topointerandtype"), SuppressGCTransition]
    private static partial IntPtr native_topointerandtype(IntPtr L, int index, int* type);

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

    public static IntPtr luaA_touserdatax(IntPtr L, int index, out int sz)
    {
        int n = 0;
        IntPtr p = native_touserdatax(L, index, &n);
        sz = n;
        return p;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_touserdatax"), SuppressGCTransition]
    private static partial IntPtr native_touserdatax(IntPtr L, int index, int* sz);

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

    public static int luaA_rawi32_pushvector2(IntPtr L, int index, int n, in Vector2 v)
    {
        fixed (Vector2* p = &v)
            return native_rawi32_pushvector2(L, index, n, p);
    }

    public static int luaA_rawi32_pushvector3(IntPtr L, int index, int n, in Vector3 v)
    {
        fixed (Vector3* p = &v)
            return native_rawi32_pushvector3(L, index, n, p);
    }

    public static int luaA_rawi32_tovector2(IntPtr L, int index, int n, out Vector2 v)
    {
        Vector2 r = default;
        int ok = native_rawi32_tovector2(L, index, n, &r);
        v = r;
        return ok;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_rawi32_pushvector2")]
    private static partial int native_rawi32_pushvector2(IntPtr L, int index, int n, Vector2* v);

    [LibraryImport(Dll, EntryPoint = "luaA_rawi32_pushvector3")]
    private static partial int native_rawi32_pushvector3(IntPtr L, int index, int n, Vector3* v);

    [LibraryImport(Dll, EntryPoint = "luaA_rawi32_tovector2"), SuppressGCTransition]
    private static partial int native_rawi32_tovector2(IntPtr L, int index, int n, Vector2* v);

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
        int count, out int status)
    {
        int s;
        int stopped = native_scallrefs(L, handler.Pointer, reference, slots, marks, from, count, &s);
        status = s;
        return stopped;
    }

    [LibraryImport(Dll, EntryPoint = "luaA_scallrefs")]
    private static partial int native_scallrefs(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> handler, int reference,
        int* slots, byte* marks, int from, int count, int* status);

    [LibraryImport(Dll, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int luaA_traceback(IntPtr L, IntPtr L1, string? message, int level);

    [LibraryImport(Dll)]
    public static partial int luaA_tracebackx(IntPtr L, IntPtr L1, int index, int level);

    [LibraryImport(Dll)]
    public static partial int luaA_elp_run(IntPtr L);

    /// <summary>Sets the install folder that the first-script runner resolves "assets/..." bundle paths against.</summary>
    [LibraryImport(Dll, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void luaA_elp_setinstall(string? folder);

    [LibraryImport(Dll)]
    public static partial int luaB_bcall(IntPtr L);

    public static int luaB_pcall(IntPtr L, IntPtr args, int nresults, IntPtr results, int errfunc, lua_CFunction func) =>
        native_luaB_pcall(L, args, nresults, results, errfunc, func.Pointer);

    [LibraryImport(Dll, EntryPoint = "luaB_pcall")]
    private static partial int native_luaB_pcall(IntPtr L, IntPtr args, int nresults, IntPtr results, int errfunc,
        delegate* unmanaged[Cdecl]<IntPtr, int> func);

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

    public static IntPtr lvars_tolstring(IntPtr v, int idx, out int sz)
    {
        int n = 0;
        IntPtr p = native_lvars_tolstring(v, idx, &n);
        sz = n;
        return p;
    }

    [LibraryImport(Dll, EntryPoint = "lvars_tolstring"), SuppressGCTransition]
    private static partial IntPtr native_lvars_tolstring(IntPtr v, int idx, int* sz);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr lvars_tostring(IntPtr v, int idx);

    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr lvars_touserdata(IntPtr v, int idx);

    // A length past the end of the array would let the library read beyond it.
    private static void CheckRange(byte[]? bytes, int length)
    {
        if (length < 0 || length > (bytes?.Length ?? 0))
            throw new ArgumentOutOfRangeException(nameof(length), length, "the length exceeds the byte array");
    }
}
