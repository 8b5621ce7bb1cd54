using System;
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Unicode;
using NimboEngine;
using SystemExt;

namespace RuVev.Lua;

// The functions the host builds on the entry points. Failures are logged through the engine log and reported by
// the return value; only Call throws.
public abstract unsafe partial class lua
{
    public static void ClearStack(IntPtr L) => luaA_settop(L, 0);

    /// <summary>The text a refused call leaves where a failed one leaves its error.</summary>
    internal const string HeldText = "not run: the scripts of this state are held, a save interrupted them";

    /// <summary>Loads and runs a chunk; on false the error text is on top (a refused call's: <see cref="HeldText"/>).</summary>
    public static bool DoBuffer(IntPtr L, byte[] bytes, int nresults, string? name, int errfunc = 0, int nargs = 0)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!CallDepth.TryEnter(L, out CallDepth depth))
        {
            luaA_settop(L, -nargs - 1);
            luaA_pushstring(L, HeldText);
            return false;
        }
        using var guard = depth;
        if (luaA_loadbuffer(L, bytes, bytes.Length, name) != 0)
            return false;
        return luaA_pcall(L, nargs, nresults, errfunc) == 0;
    }

    /// <summary>
    /// The protected call of the function below the nargs arguments on top. <see cref="ThreadStatus.Refused"/> when the
    /// state's scripts are held: nothing ran, and the function and its arguments are popped.
    /// </summary>
    public static ThreadStatus PCall(IntPtr L, int nargs, int nresults, int errfunc, string? name = null)
    {
        if (!CallDepth.TryEnter(L, out CallDepth depth))
        {
            luaA_settop(L, -nargs - 2);
            return ThreadStatus.Refused;
        }
        using var guard = depth;
        return (ThreadStatus)luaA_pcall(L, nargs, nresults, errfunc);
    }

    /// <summary>
    /// A protected call whose failure becomes an exception; the error value stays on the stack. False when the state's
    /// scripts are held: nothing ran, and the function and its arguments are popped.
    /// </summary>
    public static bool Call(IntPtr L, int nargs, int nresults, int errfunc, string? name = null)
    {
        ThreadStatus status = PCall(L, nargs, nresults, errfunc, name);
        if (status == ThreadStatus.Refused)
            return false;
        if (status == ThreadStatus.LUA_OK)
            return true;
        string message = ToStringSafe(L, LUA_STACK_TOP_INDEX);
        throw new LuaException(message.Length == 0 ? "pcall error[String.Empty!]" : message);
    }

    public static string ToStringSafe(IntPtr L, int index)
    {
        if (TryToString(L, index, out string? text))
            return text;
        return string.Format(CultureInfo.InvariantCulture, "tostring失败！{0}/{1}", index, luaA_gettop(L));
    }

    /// <summary>Reads a script string as text; bytes that are no valid UTF-8 keep their ASCII and become "?".</summary>
    public static bool TryToString(IntPtr L, int index, [NotNullWhen(true)] out string? text)
    {
        IntPtr p = luaA_tolstring(L, index, out int length);
        if (p == IntPtr.Zero)
        {
            text = null;
            return false;
        }
        var bytes = new ReadOnlySpan<byte>((void*)p, length);
        if (length > ShortStringCache.MaxLength)
        {
            text = Decode(bytes, p);
            return true;
        }
        text = ShortStringCache.Find(bytes, out int slot);
        if (text == null)
        {
            text = Decode(bytes, p);
            ShortStringCache.Store(slot, text);
        }
        return true;
    }

    /// <summary>
    /// Reads a script string as characters into <see cref="CharRoom"/>, decoded as <see cref="TryToString"/> decodes
    /// it; the span is valid until the room is given back.
    /// </summary>
    public static bool TryToChars(IntPtr L, int index, out ReadOnlySpan<char> chars)
    {
        if (!TryToText(L, index, out ScriptText text))
        {
            chars = default;
            return false;
        }
        chars = DecodeChars(text.Bytes);
        return true;
    }

    /// <summary>A script string as its bytes in place, valid while the string stays on the stack.</summary>
    public static bool TryToText(IntPtr L, int index, out ScriptText text)
    {
        IntPtr p = luaA_tolstring(L, index, out int length);
        if (p == IntPtr.Zero)
        {
            text = default;
            return false;
        }
        text = new ScriptText(new ReadOnlySpan<byte>((void*)p, length));
        return true;
    }

    /// <summary>
    /// A script string's bytes as characters in <see cref="CharRoom"/>, decoded as <see cref="TryToString"/> decodes
    /// them; valid until the room is given back.
    /// </summary>
    internal static ReadOnlySpan<char> DecodeChars(ReadOnlySpan<byte> bytes)
    {
        // A byte gives one character at most: a character of 2 or 3 bytes is one, one of 4 bytes a pair.
        Span<char> room = CharRoom.Take(bytes.Length);
        // Checked and decoded in one pass; bytes that are no valid UTF-8 are read again below.
        if (Utf8.ToUtf16(bytes, room, out _, out int written, replaceInvalidSequences: false) == OperationStatus.Done)
            return room[..written];
        for (int i = 0; i < bytes.Length; i++)
            room[i] = bytes[i] == 0 || bytes[i] >= 0x80 ? '?' : (char)bytes[i];
        return room;
    }

    private static string Decode(ReadOnlySpan<byte> bytes, IntPtr p)
    {
        if (Utf8.IsValid(bytes))
            return Encoding.UTF8.GetString(bytes);
        return string.Create(bytes.Length, p, static (chars, ptr) =>
        {
            byte* b = (byte*)ptr;
            for (int i = 0; i < chars.Length; i++)
                chars[i] = b[i] == 0 || b[i] >= 0x80 ? '?' : (char)b[i];
        });
    }

    public static bool TryToBytes(IntPtr L, int index, [NotNullWhen(true)] out byte[]? bytes)
    {
        IntPtr p = luaA_tolstring(L, index, out int length);
        if (p == IntPtr.Zero)
        {
            bytes = null;
            return false;
        }
        bytes = new ReadOnlySpan<byte>((void*)p, length).ToArray();
        return true;
    }

    /// <summary>A view of the string's bytes without a copy, valid while the string stays on the stack.</summary>
    public static bool TryToBytes(IntPtr L, int index, out BytesPtr bytes)
    {
        IntPtr p = luaA_tolstring(L, index, out int length);
        if (p == IntPtr.Zero)
        {
            bytes = new BytesPtr(IntPtr.Zero, 0);
            return false;
        }
        bytes = new BytesPtr(p, length);
        return true;
    }

    /// <summary>Pushes a global; true leaves it on top, false leaves the stack as it was.</summary>
    public static bool GetGlobal(IntPtr L, string name, BasicType expected)
    {
        var type = (BasicType)luaA_getglobal(L, name);
        if (type == expected)
            return true;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "从全局表中取出({0})的数据类型无效！期望类型{1}，实际类型{2}",
            name, expected, type));
        if (type != BasicType.LUA_TNONE)
            luaA_settop(L, -2);
        return false;
    }

    /// <summary>Pops the top value into a registry reference; −2 when none could be made.</summary>
    public static int GlobalRef(IntPtr L)
    {
        if (TryGlobalRef(L, out int reference))
            return reference;
        Debug.LogError("注册全局引用失败！" + reference.ToString(CultureInfo.InvariantCulture) + " / " +
                       luaA_gettop(L).ToString(CultureInfo.InvariantCulture));
        return LUA_NOREF;
    }

    public static bool TryGlobalRef(IntPtr L, out int reference)
    {
        reference = luaA_globalref(L);
        return reference != LUA_REFNIL && reference != LUA_NOREF;
    }

    public static bool PushGlobalRef(IntPtr L, int reference, BasicType expected)
    {
        var type = (BasicType)luaA_pushglobalref(L, reference);
        if (type == expected)
            return true;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "全局表引用({0})类型无效！期望类型{1}，实际类型{2}",
            reference, expected, type));
        if (type != BasicType.LUA_TNONE)
            luaA_settop(L, -2);
        return false;
    }

    /// <summary>Frees the reference the field holds; the field holds −2 afterwards whatever the library says.</summary>
    public static bool GlobalUnref(IntPtr L, ref int reference)
    {
        if (reference == LUA_NOREF)
        {
            Debug.LogError("要释放的引用无效！");
            return false;
        }
        int old = reference;
        reference = LUA_NOREF;
        return luaA_globalunref(L, old) != 0;
    }

    /// <summary>With a key on top: replaces it by t[key]. On false one value has been popped.</summary>
    public static bool RawGet(IntPtr L, int index, BasicType expected)
    {
        var type = (BasicType)luaA_rawget(L, index);
        if (type == expected)
            return true;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "从表中取出的数据类型无效！期望类型{0}，实际类型{1}",
            expected, type));
        luaA_settop(L, -2);
        return false;
    }

    /// <summary>The message followed by the call stack of L1 from level on, built on L (or on L1 when L is zero).</summary>
    public static string TraceBack(IntPtr L1, string? message, int level, IntPtr L = default)
    {
        IntPtr target = L != IntPtr.Zero ? L : L1;
        message ??= string.Empty;
        if (luaA_traceback(target, L1, message, level) == 0)
            return message;
        if (!TryToString(target, LUA_STACK_TOP_INDEX, out string? text))
            return message;
        luaA_settop(target, -2);
        return text;
    }

    /// <summary>Pushes a host function closing over the n top values; returns its absolute index.</summary>
    public static int PushCClosure(IntPtr L, lua_CFunction fn, int n) => luaA_pushcclosure(L, fn, n);
}
