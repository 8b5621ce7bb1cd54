namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "StringIdMode": the kinds of id that __NimboString makes.</summary>
[ScriptClass(typeof(StringIdMode), "StringIdMode")]
public static partial class StringIdModeProxy;
