using System.Globalization;
using System.Runtime.InteropServices;

namespace RuVev.Lua;

/// <summary>The payload at the start of every script handle of a host object.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ObjectLuaLayer
{
    /// <summary>Marshalled size of the payload, worked out once.</summary>
    public static readonly int MarshalSize = Marshal.SizeOf<ObjectLuaLayer>();

    public int Id;
    public int Index;

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "obj: {0}@{1}", Id, Index);
}
