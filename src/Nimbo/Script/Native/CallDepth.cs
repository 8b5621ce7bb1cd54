using System;
using System.Runtime.InteropServices;
using System.Threading;
using NimboEngine;

namespace RuVev.Lua;

/// <summary>
/// Counts the script calls in progress, and is the one gate every call of the host's into the scripts passes: a
/// guard is had only from <see cref="TryEnter"/>, which refuses a new outermost call into a state whose scripts are
/// held. Every protected call opens one guard before the native call and disposes it after, so
/// <see cref="DepthCount"/> is zero exactly when no script code is running under the host.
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

    // Whether a new outermost call into L is refused: its scripts are held.
    private static bool Refuses(IntPtr L) => DepthCount == 0 && L != IntPtr.Zero && Volatile.Read(ref Held) == L;

    /// <summary>
    /// Whether the scripts of a state are held: what runs of them now (a finalizer at the state's close, the end of
    /// the interrupted call) is the old game's, and the host starts nothing more for it.
    /// </summary>
    internal static bool AnyHeld => Volatile.Read(ref Held) != IntPtr.Zero;

    /// <summary>
    /// Opens the guard of a call into <paramref name="L"/> (<paramref name="guard"/>, to be disposed once the call has
    /// returned); false, with no guard, when the call is refused: it would be a new outermost call into a state whose
    /// scripts are held, and nothing may be called then.
    /// </summary>
    public static bool TryEnter(IntPtr L, out CallDepth guard)
    {
        if (Refuses(L))
        {
            guard = default;
            return false;
        }
        guard = new CallDepth(L);
        return true;
    }

    public bool InCall;

    /// <summary>A second guard inside this one's call (none when this one is not open), as a nested protected call counts.</summary>
    internal readonly CallDepth Within(IntPtr L) => InCall ? new CallDepth(L) : default;

    private CallDepth(IntPtr L)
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
