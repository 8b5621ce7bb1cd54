/*
 * Publishes the screen-feature flags as integer constants, with which scripts can test the first
 * result of GetSafeInset.
 */
using Specific = global::Lua4Nimbo.Device.Screen.Specific;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Device.Screen;

/// <summary>Script class "Lua4Nimbo.Device.Screen.Specific": the bit flags that the safe-inset query adds up.</summary>
public static class SpecificProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        // Passing through double loses nothing, since it represents each 32-bit integer exactly,
        // so bit tests in scripts still work.
        info.StaticValues.Add(new ValueInfo("RoundedCorners", ValueType.Int32, (double)Specific.RoundedCorners));
        info.StaticValues.Add(new ValueInfo("SensorHousing", ValueType.Int32, (double)Specific.SensorHousing));
        info.StaticValues.Add(new ValueInfo("NotchInHidding", ValueType.Int32, (double)Specific.NotchInHidding));
        info.Type = typeof(Specific);
    }
}
