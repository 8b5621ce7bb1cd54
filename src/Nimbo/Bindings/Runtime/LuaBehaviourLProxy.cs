namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "Lua4Nimbo.LuaBehaviour.LuaBehaviourL": registered so that behaviours of this kind can be pushed.</summary>
[ScriptClass(typeof(global::Lua4Nimbo.LuaBehaviour.LuaBehaviourL))]
public static partial class LuaBehaviourLProxy;
