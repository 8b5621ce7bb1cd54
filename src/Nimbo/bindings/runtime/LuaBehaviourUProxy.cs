namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "Lua4Nimbo.LuaBehaviour.LuaBehaviourU": registered so that behaviours of this kind can be pushed.</summary>
public static class LuaBehaviourUProxy
{
    public static void __GetInfo(ClassInfo info) => info.Type = typeof(global::Lua4Nimbo.LuaBehaviour.LuaBehaviourU);
}
