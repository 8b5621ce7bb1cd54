using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SortingOrder": a holder of one sorting order.</summary>
[ScriptClass(typeof(global::SortingOrder))]
public static partial class SortingOrderProxy
{
    /// <summary>
    /// The sorting value the scene file or a script gave the component; the host itself never reads it.
    /// </summary>
    [ScriptInstance] private static int GetValue(global::SortingOrder order) => Live(order).value;

    /// <summary>Sets the sorting value; the host itself never reads it, so nothing else changes.</summary>
    [ScriptInstance] private static void SetValue(global::SortingOrder order, int value) => Live(order).value = value;
}
