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
    /// From a script only nil reaches the list, and the call fails with a logged null-reference error.
    /// </summary>
    [ScriptInstance]
    private static void AddWrapQueueImpl(WarmUp self, IList<Variant>? shaders) =>
        Live(self).AddWrapQueueImpl(shaders == null ? null! : shaders as List<Variant> ?? new List<Variant>(shaders));
}
