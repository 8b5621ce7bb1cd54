using TesselMarginT = global::TesselExt.TesselMargin;

namespace Lua4Nimbo.NimboClass.TesselExt;

/// <summary>Script class "TesselMargin": the screen margins every margin component keeps clear.</summary>
[ScriptClass(typeof(TesselMarginT), "TesselMargin")]
public static partial class TesselMarginProxy
{
    /// <summary>
    /// Takes the insets in screen pixels, turns them into UI units with the first UI root's pixel-size adjustment (none
    /// without a root) and applies them to every margin component now; later ones take them when they wake.
    /// </summary>
    [ScriptStatic]
    private static void SetScreenMargin(int left, int right, int top, int bottom) => TesselMarginT.SetScreenMargin(left, right, top, bottom);
}
