using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "AnimationPlayToEnd": plays a legacy animation clip once and stops the animation at its end.</summary>
[ScriptClass(typeof(AnimationPlayToEnd), "AnimationPlayToEnd")]
public static partial class AnimationPlayToEndProxy
{
    /// <summary>
    /// Plays the named clip of the animation at once (mode 0 stops the clips of its layer, 4 all) and stops the whole
    /// animation as soon as the clip has played to its end once, a looping clip after its first pass. False when the
    /// animation has no clip of that name; a nil animation fails the call.
    /// </summary>
    [ScriptStatic]
    private static bool Play(Animation? animation, string name, PlayMode mode) => AnimationPlayToEnd.Play(Live(animation), name, mode);
}
