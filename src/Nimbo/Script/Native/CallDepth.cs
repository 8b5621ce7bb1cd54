using System;
using System.Runtime.InteropServices;
using System.Threading;
using NimboEngine;

namespace RuVev.Lua;

/// <summary>
/// Counts the script calls in progress. Every protected call opens one guard before the native call and disposes
/// it after, so <see cref="DepthCount"/> is zero exactly when no script code is running under the host.
/// </summary>
public unsafe struct CallDepth : IDisposable
{
    public static int DepthCount;

    /// <summary>
    /// One more at every outermost call's entry and again at its return: a call that has not returned keeps it as it
    /// was. In native memory, where the library's hook of a call that does not return reads it too.
    /// </summary>
    internal static readonly int* Calls = (int*)NativeMemory.AllocZeroed(sizeof(int));

    /// <summary>The state the outermost call in progress entered.</summary>
    internal static IntPtr Entered;

    /// <summary>
    /// The state whose scripts are held (none: zero): a save interrupted a call into it in a watched run, and that
    /// save's reload is to start the game anew from the new install. No new call of the host's enters it, so nothing
    /// of the old game runs again (another frame's update, a retry of the start, a routine's step, the teardown's
    /// callbacks); the calls already in progress end as they do. The state's close, or a new state, lets go.
    /// </summary>
    internal static IntPtr Held;

    /// <summary>Whether a new outermost call into <paramref name="L"/> is refused: its scripts are held.</summary>
    internal static bool Refuses(IntPtr L) => DepthCount == 0 && L != IntPtr.Zero && Volatile.Read(ref Held) == L;

    public bool InCall;

    public CallDepth(IntPtr L)
    {
        if (DepthCount++ == 0)
        {
            Entered = L;
            Volatile.Write(ref *Calls, *Calls + 1);
        }
        InCall = true;
    }

    public readonly int Depth => DepthCount;

    public void Dispose()
    {
        if (!InCall)
            return;
        InCall = false;
        if (DepthCount <= 0)
        {
            Debug.LogError("调用深度减数错误！");
            return;
        }
        if (--DepthCount == 0)
            Volatile.Write(ref *Calls, *Calls + 1);
    }
}
