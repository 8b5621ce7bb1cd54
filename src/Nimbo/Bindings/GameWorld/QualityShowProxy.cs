namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "QualityShow": the effect quality level. Only the level tells the quality-dependent objects; the
/// two flags written on their own reach the next renderer-layer change and nothing else.
/// </summary>
[ScriptClass(typeof(global::QualityShow))]
public static partial class QualityShowProxy
{
    /// <summary>
    /// Sets the effect quality, 1 low, 2 middle, 3 high: the low and middle flags follow it, and every quality-show
    /// object is shown or hidden at once by the levels it is marked for (any other number shows them all). Objects
    /// added later take the level as they wake.
    /// </summary>
    [ScriptStatic] private static void SetQualityLevel(int level) => global::QualityShow.SetQualityLevel(level);

    /// <summary>
    /// Whether the low-effect flag is on: <c>SetQualityLevel(1)</c> or <c>SetLowEffect</c> set it. While on, the next
    /// renderer-layer change of a <c>GameObjectRes</c> hides its parts tagged "[特效]低配隐藏" and "[特效]中配隐藏".
    /// </summary>
    [ScriptStatic] private static bool GetLowEffect() => global::QualityShow.LowEffect;

    /// <summary>
    /// Sets the low-effect flag alone: only the next renderer-layer change of a <c>GameObjectRes</c> reads it; the
    /// quality-show objects are not told.
    /// </summary>
    [ScriptStatic] private static void SetLowEffect(bool value) => global::QualityShow.LowEffect = value;

    /// <summary>
    /// Whether the middle-effect flag is on: <c>SetQualityLevel(2)</c> or <c>SetMiddleEffect</c> set it. While on, the
    /// next renderer-layer change of a <c>GameObjectRes</c> hides its parts tagged "[特效]中配隐藏".
    /// </summary>
    [ScriptStatic] private static bool GetMiddleEffect() => global::QualityShow.MiddleEffect;

    /// <summary>
    /// Sets the middle-effect flag alone: only the next renderer-layer change of a <c>GameObjectRes</c> reads it; the
    /// quality-show objects are not told.
    /// </summary>
    [ScriptStatic] private static void SetMiddleEffect(bool value) => global::QualityShow.MiddleEffect = value;
}
