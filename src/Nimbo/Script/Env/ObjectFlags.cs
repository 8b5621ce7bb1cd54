using System;

namespace Lua4Nimbo;

[Flags]
public enum ObjectFlags
{
    None = 0,

    /// <summary>Record of an engine object, found through its instance id.</summary>
    NimboObject = 1,

    /// <summary>The handle left the weak table but its finaliser has not run; a newer record stands for the object.</summary>
    WaitingLuaGC = 0x40000000,
}
