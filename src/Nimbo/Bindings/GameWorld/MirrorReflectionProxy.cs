namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "MirrorReflection": the planar mirrors, switched all together.</summary>
[ScriptClass(typeof(global::MirrorReflection))]
public static partial class MirrorReflectionProxy
{
    /// <summary>
    /// Enables or disables every mirror that has woken and is not destroyed; a disabled mirror draws no new reflection.
    /// Mirrors that wake later start enabled.
    /// </summary>
    [ScriptStatic] private static void SetAllEnable(bool enable) => global::MirrorReflection.SetAllEnable(enable);
}
