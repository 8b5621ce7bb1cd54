namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "Lua4Nimbo.LuaBehaviour.LuaBehaviourU": registered so that behaviours of this kind can be pushed.</summary>
[ScriptClass(typeof(global::Lua4Nimbo.LuaBehaviour.LuaBehaviourU))]
public static partial class LuaBehaviourUProxy;
