using System;
using NimboEngine;
using UITableByListT = global::Lua4Nimbo.UITableByList;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "UITableByList": a table laid out over an explicit list of nodes.</summary>
[ScriptClass(typeof(UITableByListT), "UITableByList")]
public static partial class UITableByListProxy
{
    /// <summary>
    /// Lays the listed nodes out now, in list order, in rows of the column count (one row when it is 0); an empty list
    /// moves nothing. It runs no script callback after the layout (a script cannot give it one).
    /// </summary>
    [ScriptInstance] private static void Reposition(UITableByListT? table) => Live(table).Reposition();

    /// <summary>A `UIWidget.Pivot` number: 0 top left (the default) to 8 bottom right, row by row.</summary>
    [ScriptInstance] private static int GetPivot(UITableByListT? table) => (int)Live(table).pivot;

    /// <summary>Any integer is kept; the next layout uses it.</summary>
    [ScriptInstance] private static void SetPivot(UITableByListT? table, int pivot) => Live(table).pivot = (UIWidget.Pivot)pivot;

    /// <summary>
    /// The count, then a table of the listed transforms in order, a copy; a destroyed node comes as nil.
    /// </summary>
    [ScriptInstance] private static Transform?[] GetNodeList(UITableByListT? table) => Live(table).NodeList;

    /// <summary>Empty entries stay in the list; a bad entry leaves the old list.</summary>
    [ScriptSignature("table of NimboEngine.Transform list", "0")]
    [ScriptInstance, HandWritten]
    private static int SetNodeList(IntPtr l)
    {
        UITableByListT? table = ProxyHelper.CheckObject<UITableByListT>(l, 1);
        Transform?[] list = ObjectListArgument.Read<Transform>(l, 2);
        Live(table).NodeList = list!;
        return 0;
    }
}
