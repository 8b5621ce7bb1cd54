using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SortingOrder": a holder of one sorting order.</summary>
[ScriptClass(typeof(global::SortingOrder))]
public static partial class SortingOrderProxy
{
    [ScriptInstance] private static int GetValue(global::SortingOrder order) => Live(order).value;

    [ScriptInstance] private static void SetValue(global::SortingOrder order, int value) => Live(order).value = value;
}
