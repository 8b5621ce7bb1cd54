namespace Lua4Nimbo;

/// <summary>An exported class and the registry reference of its class table (the metatable of its handles).</summary>
public struct LuaClassInfo
{
    public global::System.Type Type;
    public int InstanceMTRef;

    public LuaClassInfo(global::System.Type type, int instanceMTRef)
    {
        Type = type;
        InstanceMTRef = instanceMTRef;
    }
}
