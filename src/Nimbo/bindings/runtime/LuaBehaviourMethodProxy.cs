/*
 * Publishes the LuaBehaviourMethod enum to Lua as named integer constants, so that scripts and C#
 * share the same numbers as keys. The alias starts at global:: because, inside this namespace, a
 * plain Lua4Nimbo would resolve to the nested namespace of that name.
 */
using LuaBehaviourMethodT = global::Lua4Nimbo.LuaBehaviour.LuaBehaviourMethod;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "LuaBehaviourMethod": the keys of a behaviour's method table.</summary>
public static class LuaBehaviourMethodProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        // The numbers are taken from the enum itself, so a reordered enum carries over to scripts
        // that use the names, but not to scripts with literal numbers.
        info.StaticValues.Add(new ValueInfo("Start", ValueType.Int32, (double)LuaBehaviourMethodT.Start));
        info.StaticValues.Add(new ValueInfo("OnEnable", ValueType.Int32, (double)LuaBehaviourMethodT.OnEnable));
        info.StaticValues.Add(new ValueInfo("OnDisable", ValueType.Int32, (double)LuaBehaviourMethodT.OnDisable));
        info.StaticValues.Add(new ValueInfo("FixedUpdate", ValueType.Int32, (double)LuaBehaviourMethodT.FixedUpdate));
        info.StaticValues.Add(new ValueInfo("Update", ValueType.Int32, (double)LuaBehaviourMethodT.Update));
        info.StaticValues.Add(new ValueInfo("LateUpdate", ValueType.Int32, (double)LuaBehaviourMethodT.LateUpdate));
        info.StaticValues.Add(new ValueInfo("OnDestroy", ValueType.Int32, (double)LuaBehaviourMethodT.OnDestroy));
        info.Type = typeof(LuaBehaviourMethodT);
        info.CustomName = "LuaBehaviourMethod";
    }
}
