/*
 * Defines the fixed-layout vectors, quaternion, colour and hash exchanged with native code, each
 * with a constructor that stores its arguments unchanged.
 */
using System.Runtime.InteropServices;

namespace RuVev.Lua;

// Plain records that cross the boundary by pointer: 32-bit fields, in this order, no gaps.

[StructLayout(LayoutKind.Sequential)]
internal struct LuaVec2
{
    /// <summary>
    /// Two floats make 8 bytes; x sits at offset 0 and y at offset 4, so swapping the fields would
    /// swap the values natively.
    /// </summary>
    public float x, y;

    public LuaVec2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }
}

[StructLayout(LayoutKind.Sequential)]
internal struct LuaVec3
{
    public float x, y, z;

    public LuaVec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }
}

[StructLayout(LayoutKind.Sequential)]
internal struct LuaVec4
{
    public float x, y, z, w;

    public LuaVec4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }
}

[StructLayout(LayoutKind.Sequential)]
internal struct LuaQuat
{
    /// <summary>
    /// Same 16-byte layout as LuaVec4, yet a distinct type, so the compiler rejects one where the
    /// other is expected.
    /// </summary>
    public float x, y, z, w;

    public LuaQuat(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }
}

[StructLayout(LayoutKind.Sequential)]
internal struct LuaColor
{
    public float r, g, b, a;

    public LuaColor(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }
}

[StructLayout(LayoutKind.Sequential)]
internal struct LuaHash128
{
    /// <summary>
    /// Four unsigned words, 16 bytes in all, with m_u32_0 at the lowest address.
    /// </summary>
    public uint m_u32_0, m_u32_1, m_u32_2, m_u32_3;

    public LuaHash128(uint u0, uint u1, uint u2, uint u3)
    {
        m_u32_0 = u0;
        m_u32_1 = u1;
        m_u32_2 = u2;
        m_u32_3 = u3;
    }
}
