namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "Lua4Nimbo.LuaBehaviour.LuaBehaviourL": registered so that behaviours of this kind can be pushed.</summary>
public static class LuaBehaviourLProxy
{
    public static void __GetInfo(ClassInfo info) => info.Type = typeof(global::Lua4Nimbo.LuaBehaviour.LuaBehaviourL);
}
