/*
 * Gives scripts the CompleteOthers and PlayNow constants, with values taken straight from the
 * engine's enum.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "QueueMode".</summary>
[ScriptClass(typeof(QueueMode), "QueueMode")]
public static partial class QueueModeProxy
{
    [ScriptValue] private const QueueMode CompleteOthers = QueueMode.CompleteOthers;
    [ScriptValue] private const QueueMode PlayNow = QueueMode.PlayNow;
}
