/*
 * Registers the three StringIdMode members as integers, read from the enum itself, so renumbering
 * the enum needs no change here, while a new member needs a line of its own.
 */
namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "StringIdMode": the kinds of id that __NimboString makes.</summary>
public static class StringIdModeProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticValues.Add(new ValueInfo("Normal", ValueType.Int32, (double)StringIdMode.Normal));
        info.StaticValues.Add(new ValueInfo("AnimatorKey", ValueType.Int32, (double)StringIdMode.AnimatorKey));
        info.StaticValues.Add(new ValueInfo("ShaderProperty", ValueType.Int32, (double)StringIdMode.ShaderProperty));
        info.Type = typeof(StringIdMode);
        info.CustomName = "StringIdMode";
    }
}
