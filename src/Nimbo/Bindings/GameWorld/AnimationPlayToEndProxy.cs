using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "AnimationPlayToEnd": plays a legacy animation clip once and stops the animation at its end.</summary>
[ScriptClass(typeof(AnimationPlayToEnd), "AnimationPlayToEnd")]
public static partial class AnimationPlayToEndProxy
{
    [ScriptStatic]
    private static bool Play(Animation? animation, string name, PlayMode mode) => AnimationPlayToEnd.Play(animation!, name, mode);
}
