using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UIGrid": cell size, line length and the layout of a grid's children.</summary>
[ScriptClass(typeof(UIGrid))]
public static partial class UIGridProxy
{
    /// <summary>
    /// Lays the children out now: cell after cell from the grid's origin, rightwards and downwards in the grid's local
    /// units, the whole block then placed by the grid's pivot. Inactive children are left out when the grid hides them.
    /// A grid runs no script callback after a layout (a script cannot give it one): act on the layout after the call.
    /// </summary>
    [ScriptInstance] private static void Reposition(UIGrid? grid) => Live(grid).Reposition();

    /// <summary>
    /// True lays the children out again at the grid's next update; false does nothing (it does not cancel a layout
    /// already asked for).
    /// </summary>
    [ScriptInstance] private static void SetRepositionNow(UIGrid? grid, bool value) => Live(grid).repositionNow = value;

    /// <summary>The horizontal step from one cell to the next, in the grid's local units (default 200).</summary>
    [ScriptInstance] private static float GetCellWidth(UIGrid? grid) => Live(grid).cellWidth;

    /// <summary>Takes effect at the next layout; the children do not move now.</summary>
    [ScriptInstance] private static void SetCellWidth(UIGrid? grid, float width) => Live(grid).cellWidth = width;

    /// <summary>
    /// The vertical step from one line of cells to the next, in the grid's local units (default 200).
    /// </summary>
    [ScriptInstance] private static float GetCellHeight(UIGrid? grid) => Live(grid).cellHeight;

    /// <summary>Takes effect at the next layout; the children do not move now.</summary>
    [ScriptInstance] private static void SetCellHeight(UIGrid? grid, float height) => Live(grid).cellHeight = height;

    /// <summary>Whether a layout springs each child to its cell instead of putting it there at once.</summary>
    [ScriptInstance] private static bool GetAnimateSmoothly(UIGrid? grid) => Live(grid).animateSmoothly;

    /// <summary>On: later layouts spring the children to their cells over the next frames.</summary>
    [ScriptInstance] private static void SetAnimateSmoothly(UIGrid? grid, bool value) => Live(grid).animateSmoothly = value;

    /// <summary>
    /// Cells per row (per column in a vertical arrangement) before a new line starts; 0 is a single line without end.
    /// </summary>
    [ScriptInstance] private static int GetMaxPerLine(UIGrid? grid) => Live(grid).maxPerLine;

    /// <summary>Takes effect at the next layout; 0 or less is a single line without end.</summary>
    [ScriptInstance] private static void SetMaxPerLine(UIGrid? grid, int value) => Live(grid).maxPerLine = value;
}

/// <summary>Script class "UITable": the table's layout, its pivot and the callback after each layout.</summary>
[ScriptClass(typeof(UITable))]
public static partial class UITableProxy
{
    /// <summary>
    /// Static, with the table first: makes the function the table's one reposition callback, called with no arguments
    /// after each layout of its children.
    /// </summary>
    [ScriptStatic] private static void SetCallbackOnReposition(UITable? table, UITable.OnReposition callback) => Live(table).onReposition = callback;

    /// <summary>
    /// Lays the children out now in rows of cells sized by their widgets' bounds, then runs the reposition callback.
    /// </summary>
    [ScriptInstance] private static void Reposition(UITable? table) => Live(table).Reposition();

    /// <summary>
    /// The point of the laid-out block that sits at the table's origin (<c>UIWidget.Pivot</c>); top-left by default.
    /// </summary>
    [ScriptInstance] private static UIWidget.Pivot GetPivot(UITable? table) => Live(table).pivot;

    /// <summary>Takes effect at the next layout; the children do not move now.</summary>
    [ScriptInstance] private static void SetPivot(UITable? table, UIWidget.Pivot pivot) => Live(table).pivot = pivot;
}

/// <summary>Script class "UIPopupListEx": script callbacks on a popup list's change.</summary>
[ScriptClass(typeof(UIPopupListEx))]
public static partial class UIPopupListExProxy
{
    /// <summary>
    /// Adds the function to the popup's change list (once: adding it again changes nothing), run when an item is
    /// picked. The popup's value can be read only inside the callback, unless the popup keeps its value.
    /// </summary>
    [ScriptInstance] private static void AddOnChange(UIPopupListEx? popup, EventDelegate.Callback callback) => Live(popup).AddOnChange(callback);
}

/// <summary>Script class "UITableEx": a type only; its objects answer the table's functions.</summary>
[ScriptClass(typeof(UITableEx))]
public static partial class UITableExProxy;
