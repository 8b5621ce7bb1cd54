/*
 * Registers negative and positive infinity as float values under the script name "float", so that
 * scripts need not produce them by arithmetic.
 */
namespace Lua4Nimbo.NimboClass.System;

/// <summary>Script class "float": the infinities of the 32-bit float.</summary>
public static class SingleProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticValues.Add(new ValueInfo("NegativeInfinity", ValueType.Float, float.NegativeInfinity));
        info.StaticValues.Add(new ValueInfo("PositiveInfinity", ValueType.Float, float.PositiveInfinity));
        info.Type = typeof(float);
        info.CustomName = "float";
    }
}
