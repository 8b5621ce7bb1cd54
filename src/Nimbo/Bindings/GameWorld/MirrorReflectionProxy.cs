namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "MirrorReflection": the planar mirrors, switched all together.</summary>
[ScriptClass(typeof(global::MirrorReflection))]
public static partial class MirrorReflectionProxy
{
    [ScriptStatic] private static void SetAllEnable(bool enable) => global::MirrorReflection.SetAllEnable(enable);
}
