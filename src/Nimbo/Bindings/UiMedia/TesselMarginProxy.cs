using TesselMarginT = global::TesselExt.TesselMargin;

namespace Lua4Nimbo.NimboClass.TesselExt;

/// <summary>Script class "TesselMargin": the screen margins every margin component keeps clear.</summary>
[ScriptClass(typeof(TesselMarginT), "TesselMargin")]
public static partial class TesselMarginProxy
{
    [ScriptStatic]
    private static void SetScreenMargin(int left, int right, int top, int bottom) => TesselMarginT.SetScreenMargin(left, right, top, bottom);
}
