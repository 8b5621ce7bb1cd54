using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UIGrid": cell size, line length and the layout of a grid's children.</summary>
[ScriptClass(typeof(UIGrid))]
public static partial class UIGridProxy
{
    [ScriptInstance] private static void Reposition(UIGrid? grid) => Live(grid).Reposition();

    [ScriptInstance] private static void SetRepositionNow(UIGrid? grid, bool value) => Live(grid).repositionNow = value;

    [ScriptInstance] private static float GetCellWidth(UIGrid? grid) => Live(grid).cellWidth;

    [ScriptInstance] private static void SetCellWidth(UIGrid? grid, float width) => Live(grid).cellWidth = width;

    [ScriptInstance] private static float GetCellHeight(UIGrid? grid) => Live(grid).cellHeight;

    [ScriptInstance] private static void SetCellHeight(UIGrid? grid, float height) => Live(grid).cellHeight = height;

    [ScriptInstance] private static bool GetAnimateSmoothly(UIGrid? grid) => Live(grid).animateSmoothly;

    [ScriptInstance] private static void SetAnimateSmoothly(UIGrid? grid, bool value) => Live(grid).animateSmoothly = value;

    [ScriptInstance] private static int GetMaxPerLine(UIGrid? grid) => Live(grid).maxPerLine;

    [ScriptInstance] private static void SetMaxPerLine(UIGrid? grid, int value) => Live(grid).maxPerLine = value;
}

/// <summary>Script class "UITable": the table's layout, its pivot and the callback after each layout.</summary>
[ScriptClass(typeof(UITable))]
public static partial class UITableProxy
{
    [ScriptStatic] private static void SetCallbackOnReposition(UITable? table, UITable.OnReposition callback) => Live(table).onReposition = callback;

    [ScriptInstance] private static void Reposition(UITable? table) => Live(table).Reposition();

    [ScriptInstance] private static UIWidget.Pivot GetPivot(UITable? table) => Live(table).pivot;

    [ScriptInstance] private static void SetPivot(UITable? table, UIWidget.Pivot pivot) => Live(table).pivot = pivot;
}

/// <summary>Script class "UIPopupListEx": script callbacks on a popup list's change.</summary>
[ScriptClass(typeof(UIPopupListEx))]
public static partial class UIPopupListExProxy
{
    [ScriptInstance] private static void AddOnChange(UIPopupListEx? popup, EventDelegate.Callback callback) => Live(popup).AddOnChange(callback);
}

/// <summary>Script class "UITableEx": a type only; its objects answer the table's functions.</summary>
[ScriptClass(typeof(UITableEx))]
public static partial class UITableExProxy;
