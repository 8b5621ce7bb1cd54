using System;
using NimboEngine;

namespace RuVev.Lua;

/// <summary>
/// Counts the script calls in progress. Every protected call opens one guard before the native call and disposes
/// it after, so <see cref="DepthCount"/> is zero exactly when no script code is running under the host.
/// </summary>
public struct CallDepth : IDisposable
{
    public static int DepthCount;

    public bool InCall;

    public CallDepth(IntPtr L)
    {
        DepthCount += 1;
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
        DepthCount -= 1;
    }
}
