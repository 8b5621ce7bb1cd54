/*
 * Publishes the destroy-order numbers as named constants, so that scripts can pass them where
 * DontDestroyOnLoad takes an order or a group.
 */
using Group = global::RuVev.DestroyGroup;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "DestroyGroup": the destroy-order bases of persistent objects.</summary>
public static class DestroyGroupProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        // ValueInfo carries the number as a double with its script type beside it; a double holds
        // every 32-bit integer exactly, so nothing is rounded.
        info.StaticValues.Add(new ValueInfo("Normal", ValueType.Int32, (double)Group.Normal));
        info.StaticValues.Add(new ValueInfo("NodeOnly", ValueType.Int32, (double)Group.NodeOnly));
        info.StaticValues.Add(new ValueInfo("Service", ValueType.Int32, (double)Group.Service));
        info.StaticValues.Add(new ValueInfo("LuaEnv", ValueType.Int32, (double)Group.LuaEnv));
        info.StaticValues.Add(new ValueInfo("Game", ValueType.Int32, (double)Group.Game));
        info.Type = typeof(Group);
        info.CustomName = "DestroyGroup";
    }
}
