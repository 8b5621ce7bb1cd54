namespace Lua4Nimbo.NimboClass.System;

/// <summary>Script class "System.Object": the root object's type only, so that it can be named.</summary>
[ScriptClass(typeof(object))]
public static partial class ObjectProxy;
