using SelkorWaterT = global::SelkorWater;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SelkorWater": one switch for every live water effect.</summary>
[ScriptClass(typeof(SelkorWaterT))]
public static partial class SelkorWaterProxy
{
    /// <summary>Switches every water effect that has woken and is not destroyed, active or not.</summary>
    [ScriptStatic] private static void SetAllEnable(bool enable) => SelkorWaterT.SetAllEnable(enable);
}
