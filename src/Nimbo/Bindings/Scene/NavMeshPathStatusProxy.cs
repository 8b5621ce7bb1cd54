using NimboEngine.AI;

namespace Lua4Nimbo.NimboClass.NimboEngine.AI;

/// <summary>Script class "NimboEngine.AI.NavMeshPathStatus": how much of a requested path was found.</summary>
[ScriptClass(typeof(NavMeshPathStatus))]
public static partial class NavMeshPathStatusProxy
{
    [ScriptValue] private const NavMeshPathStatus PathComplete = NavMeshPathStatus.PathComplete;
    [ScriptValue] private const NavMeshPathStatus PathPartial = NavMeshPathStatus.PathPartial;
    [ScriptValue] private const NavMeshPathStatus PathInvalid = NavMeshPathStatus.PathInvalid;
}
