namespace Lua4Nimbo.NimboClass.System;

/// <summary>Script class "System.Object": the root object's type only, so that it can be named.</summary>
public static class ObjectProxy
{
    public static void __GetInfo(ClassInfo info) => info.Type = typeof(object);
}
