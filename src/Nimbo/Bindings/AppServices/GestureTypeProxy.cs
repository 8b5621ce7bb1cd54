/*
 * Gives scripts the gesture kinds as named constants. Each one takes its value from the enum
 * member of the same name, so a renumbered enum carries over at the next build, while a renamed or
 * removed member stops the build.
 */
using Pellowick.Tactile;

namespace Lua4Nimbo.NimboClass.Pellowick.Tactile;

/// <summary>Script class "GestureType".</summary>
[ScriptClass(typeof(GestureType), "GestureType")]
public static partial class GestureTypeProxy
{
    [ScriptValue] private const GestureType Tap = GestureType.Tap;
    [ScriptValue] private const GestureType Drag = GestureType.Drag;
    [ScriptValue] private const GestureType Swipe = GestureType.Swipe;
    [ScriptValue] private const GestureType None = GestureType.None;
    [ScriptValue] private const GestureType LongTap = GestureType.LongTap;
    [ScriptValue] private const GestureType Pinch = GestureType.Pinch;
    [ScriptValue] private const GestureType Twist = GestureType.Twist;
    [ScriptValue] private const GestureType Cancel = GestureType.Cancel;
    [ScriptValue] private const GestureType Acquisition = GestureType.Acquisition;
}
