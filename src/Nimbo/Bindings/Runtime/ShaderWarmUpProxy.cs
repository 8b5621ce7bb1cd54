using System.Collections.Generic;
using Variant = global::RuVev.ShaderVariantInfo;
using WarmUp = global::RuVev.ShaderWarmUp;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>
/// Script class "ShaderWarmUp". No binding hands scripts a list of variants, so from a script only nil reaches the
/// list argument and the call fails; the warm-up is fed from host code.
/// </summary>
[ScriptClass(typeof(WarmUp), "ShaderWarmUp")]
public static partial class ShaderWarmUpProxy
{
    // Only host code can hold a list here, so copying one that is not already a List costs scripts nothing.
    /// <summary>
    /// From a script only nil reaches the list, and the call is refused before anything is queued: the list is nil.
    /// </summary>
    [ScriptInstance]
    private static void AddWrapQueueImpl(WarmUp self, IList<Variant>? shaders)
    {
        WarmUp warmUp = Live(self);
        IList<Variant> list = Given(shaders);
        warmUp.AddWrapQueueImpl(list as List<Variant> ?? new List<Variant>(list));
    }
}
