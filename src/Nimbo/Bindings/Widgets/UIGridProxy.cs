using NimboEngine;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UIGrid": cell size, line length and the layout of a grid's children.</summary>
[ScriptClass(typeof(UIGrid))]
public static partial class UIGridProxy
{
    [ScriptInstance] private static void Reposition(UIGrid? grid) => grid!.Reposition();

    [ScriptInstance] private static void SetRepositionNow(UIGrid? grid, bool value) => grid!.repositionNow = value;

    [ScriptInstance] private static float GetCellWidth(UIGrid? grid) => grid!.cellWidth;

    [ScriptInstance] private static void SetCellWidth(UIGrid? grid, float width) => grid!.cellWidth = width;

    [ScriptInstance] private static float GetCellHeight(UIGrid? grid) => grid!.cellHeight;

    [ScriptInstance] private static void SetCellHeight(UIGrid? grid, float height) => grid!.cellHeight = height;

    [ScriptInstance] private static bool GetAnimateSmoothly(UIGrid? grid) => grid!.animateSmoothly;

    [ScriptInstance] private static void SetAnimateSmoothly(UIGrid? grid, bool value) => grid!.animateSmoothly = value;

    [ScriptInstance] private static int GetMaxPerLine(UIGrid? grid) => grid!.maxPerLine;

    [ScriptInstance] private static void SetMaxPerLine(UIGrid? grid, int value) => grid!.maxPerLine = value;
}

/// <summary>Script class "UITable": the table's layout, its pivot and the callback after each layout.</summary>
[ScriptClass(typeof(UITable))]
public static partial class UITableProxy
{
    [ScriptStatic] private static void SetCallbackOnReposition(UITable? table, UITable.OnReposition callback) => table!.onReposition = callback;

    [ScriptInstance] private static void Reposition(UITable? table) => table!.Reposition();

    [ScriptInstance] private static UIWidget.Pivot GetPivot(UITable? table) => table!.pivot;

    [ScriptInstance] private static void SetPivot(UITable? table, UIWidget.Pivot pivot) => table!.pivot = pivot;
}

/// <summary>Script class "UIPopupListEx": script callbacks on a popup list's change.</summary>
[ScriptClass(typeof(UIPopupListEx))]
public static partial class UIPopupListExProxy
{
    [ScriptInstance] private static void AddOnChange(UIPopupListEx? popup, EventDelegate.Callback callback) => popup!.AddOnChange(callback);
}

/// <summary>Script class "UITableEx": a type only; its objects answer the table's functions.</summary>
[ScriptClass(typeof(UITableEx))]
public static partial class UITableExProxy;
