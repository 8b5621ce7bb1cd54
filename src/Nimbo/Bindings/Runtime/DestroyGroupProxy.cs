using Group = global::RuVev.DestroyGroup;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "DestroyGroup": the destroy-order bases of persistent objects.</summary>
[ScriptClass(typeof(Group), "DestroyGroup")]
public static partial class DestroyGroupProxy
{
    // Listed from the plain group down, not in the order the groups are declared.
    [ScriptValue] private const Group Normal = Group.Normal;
    [ScriptValue] private const Group NodeOnly = Group.NodeOnly;
    [ScriptValue] private const Group Service = Group.Service;
    [ScriptValue] private const Group LuaEnv = Group.LuaEnv;
    [ScriptValue] private const Group Game = Group.Game;
}
