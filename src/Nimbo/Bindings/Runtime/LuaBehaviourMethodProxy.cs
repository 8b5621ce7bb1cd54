using LuaBehaviourMethodT = global::Lua4Nimbo.LuaBehaviour.LuaBehaviourMethod;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "LuaBehaviourMethod": the keys of a behaviour's method table.</summary>
[ScriptClass(typeof(LuaBehaviourMethodT), "LuaBehaviourMethod")]
public static partial class LuaBehaviourMethodProxy;
