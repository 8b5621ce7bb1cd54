namespace Lua4Nimbo.NimboClass.System;

/// <summary>Script class "System.Exception": registered so that a failure of exactly the base class can be pushed.</summary>
[ScriptClass(typeof(global::System.Exception))]
public static partial class ExceptionProxy;
