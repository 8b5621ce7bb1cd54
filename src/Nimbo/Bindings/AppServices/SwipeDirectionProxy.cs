/*
 * Publishes the swipe directions to scripts as named constants. Each is copied at compile time
 * from the enum member of the same name, so the numbers are defined only in the enum. After a
 * change there this class must be rebuilt, and a new member needs its own constant here before
 * scripts can use it.
 */
using Pellowick.Tactile;

namespace Lua4Nimbo.NimboClass.Pellowick.Tactile;

/// <summary>Script class "SwipeDirection".</summary>
[ScriptClass(typeof(SwipeDirection), "SwipeDirection")]
public static partial class SwipeDirectionProxy
{
    [ScriptValue] private const SwipeDirection None = SwipeDirection.None;
    [ScriptValue] private const SwipeDirection Left = SwipeDirection.Left;
    [ScriptValue] private const SwipeDirection Right = SwipeDirection.Right;
    [ScriptValue] private const SwipeDirection Up = SwipeDirection.Up;
    [ScriptValue] private const SwipeDirection Down = SwipeDirection.Down;
    [ScriptValue] private const SwipeDirection UpLeft = SwipeDirection.UpLeft;
    [ScriptValue] private const SwipeDirection UpRight = SwipeDirection.UpRight;
    [ScriptValue] private const SwipeDirection DownLeft = SwipeDirection.DownLeft;
    [ScriptValue] private const SwipeDirection DownRight = SwipeDirection.DownRight;
    [ScriptValue] private const SwipeDirection Other = SwipeDirection.Other;
    [ScriptValue] private const SwipeDirection All = SwipeDirection.All;
}
