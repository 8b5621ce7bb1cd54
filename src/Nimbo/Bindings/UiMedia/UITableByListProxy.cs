using System;
using NimboEngine;
using UITableByListT = global::Lua4Nimbo.UITableByList;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "UITableByList": a table laid out over an explicit list of nodes.</summary>
[ScriptClass(typeof(UITableByListT), "UITableByList")]
public static partial class UITableByListProxy
{
    [ScriptInstance] private static void Reposition(UITableByListT? table) => table!.Reposition();

    [ScriptInstance] private static int GetPivot(UITableByListT? table) => (int)table!.pivot;

    /// <summary>Any integer is kept; the next layout uses it.</summary>
    [ScriptInstance] private static void SetPivot(UITableByListT? table, int pivot) => table!.pivot = (UIWidget.Pivot)pivot;

    [ScriptInstance] private static Transform?[] GetNodeList(UITableByListT? table) => table!.NodeList;

    /// <summary>Empty entries stay in the list; a bad entry leaves the old list.</summary>
    [ScriptSignature("table of NimboEngine.Transform list", "0")]
    [ScriptInstance, HandWritten]
    private static int SetNodeList(IntPtr l)
    {
        UITableByListT? table = ProxyHelper.CheckObject<UITableByListT>(l, 1);
        Transform?[] list = ObjectListArgument.Read<Transform>(l, 2);
        table!.NodeList = list!;
        return 0;
    }
}
