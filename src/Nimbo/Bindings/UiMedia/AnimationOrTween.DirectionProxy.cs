using Direction = global::AnimationOrTween.Direction;

namespace Lua4Nimbo.NimboClass.AnimationOrTween;

/// <summary>Script class "TweenDir": play directions, in the order of their values read unsigned (so Reverse last).</summary>
[ScriptClass(typeof(Direction), "TweenDir")]
public static partial class DirectionProxy
{
    [ScriptValue] private const Direction Toggle = Direction.Toggle;
    [ScriptValue] private const Direction Forward = Direction.Forward;
    [ScriptValue] private const Direction Reverse = Direction.Reverse;
}
