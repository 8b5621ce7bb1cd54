/*
 * Publishes the engine's thread priorities as constants copied at compile time. Because the
 * numbers have a gap, scripts should use the names and not step from one to the next.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.ThreadPriority"; no member stands for 3.</summary>
[ScriptClass(typeof(ThreadPriority))]
public static partial class ThreadPriorityProxy
{
    [ScriptValue] private const ThreadPriority Low = ThreadPriority.Low;
    [ScriptValue] private const ThreadPriority BelowNormal = ThreadPriority.BelowNormal;
    [ScriptValue] private const ThreadPriority Normal = ThreadPriority.Normal;
    [ScriptValue] private const ThreadPriority High = ThreadPriority.High;
}
