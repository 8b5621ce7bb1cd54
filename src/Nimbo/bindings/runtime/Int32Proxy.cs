namespace Lua4Nimbo.NimboClass.System;

/// <summary>Script class "int": the limits of the 32-bit integer.</summary>
public static class Int32Proxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticValues.Add(new ValueInfo("MaxValue", ValueType.Int32, int.MaxValue));
        info.StaticValues.Add(new ValueInfo("MinValue", ValueType.Int32, int.MinValue));
        info.Type = typeof(int);
        info.CustomName = "int";
    }
}
