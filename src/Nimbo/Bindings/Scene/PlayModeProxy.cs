/*
 * Gives scripts the StopSameLayer and StopAll constants, with values taken straight from the
 * engine's enum.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "PlayMode".</summary>
[ScriptClass(typeof(PlayMode), "PlayMode")]
public static partial class PlayModeProxy
{
    [ScriptValue] private const PlayMode StopSameLayer = PlayMode.StopSameLayer;
    [ScriptValue] private const PlayMode StopAll = PlayMode.StopAll;
}
