namespace Lua4Nimbo.NimboClass.System.IO;

/// <summary>Script class "System.IO.MemoryStream": the type only, so that it can be named.</summary>
public static class MemoryStreamProxy
{
    public static void __GetInfo(ClassInfo info) => info.Type = typeof(global::System.IO.MemoryStream);
}
