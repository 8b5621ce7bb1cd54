namespace Lua4Nimbo.NimboClass.System;

/// <summary>Script class "System.Exception": registered so that a failure of exactly the base class can be pushed.</summary>
public static class ExceptionProxy
{
    public static void __GetInfo(ClassInfo info) => info.Type = typeof(global::System.Exception);
}
