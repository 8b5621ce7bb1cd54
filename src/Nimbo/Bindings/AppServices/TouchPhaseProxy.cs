/*
 * Publishes the phases of a touch as script constants, each copied at compile time from the engine
 * member of the same name, so scripts can compare phases without writing numbers.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.TouchPhase".</summary>
[ScriptClass(typeof(TouchPhase))]
public static partial class TouchPhaseProxy
{
    [ScriptValue] private const TouchPhase Began = TouchPhase.Began;
    [ScriptValue] private const TouchPhase Moved = TouchPhase.Moved;
    [ScriptValue] private const TouchPhase Stationary = TouchPhase.Stationary;
    [ScriptValue] private const TouchPhase Ended = TouchPhase.Ended;
    [ScriptValue] private const TouchPhase Canceled = TouchPhase.Canceled;
}
