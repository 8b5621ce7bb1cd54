namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "QualityShow": the effect quality level. Only the level tells the quality-dependent objects; the
/// two flags written on their own reach the next renderer-layer change and nothing else.
/// </summary>
[ScriptClass(typeof(global::QualityShow))]
public static partial class QualityShowProxy
{
    [ScriptStatic] private static void SetQualityLevel(int level) => global::QualityShow.SetQualityLevel(level);

    [ScriptStatic] private static bool GetLowEffect() => global::QualityShow.LowEffect;

    [ScriptStatic] private static void SetLowEffect(bool value) => global::QualityShow.LowEffect = value;

    [ScriptStatic] private static bool GetMiddleEffect() => global::QualityShow.MiddleEffect;

    [ScriptStatic] private static void SetMiddleEffect(bool value) => global::QualityShow.MiddleEffect = value;
}
