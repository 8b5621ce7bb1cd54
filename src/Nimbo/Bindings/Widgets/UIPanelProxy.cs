using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UIPanel": depth, alpha, clipping and sorting of a panel, and its clipping-moved notification.</summary>
[ScriptClass(typeof(UIPanel))]
public static partial class UIPanelProxy
{
    /// <summary>
    /// The panel's place in the drawing order among panels of the same sorting order: a higher depth draws later, on
    /// top.
    /// </summary>
    [ScriptInstance] private static int GetDepth(UIPanel? panel) => Live(panel).depth;

    /// <summary>Panels draw in order of sorting order, then depth, then age; the order is taken at once.</summary>
    [ScriptInstance] private static void SetDepth(UIPanel? panel, int depth) => Live(panel).depth = depth;

    /// <summary>
    /// The panel's own alpha, 0 to 1; it fades every widget below it and multiplies into the panels below it.
    /// </summary>
    [ScriptInstance] private static float GetAlpha(UIPanel? panel) => Live(panel).alpha;

    /// <summary>Clamped to 0..1.</summary>
    [ScriptInstance] private static void SetAlpha(UIPanel? panel, float alpha) => Live(panel).alpha = alpha;

    /// <summary>A flag a scene file may set; nothing in the toolkit reads it.</summary>
    [ScriptInstance] private static bool GetAnchorOffset(UIPanel? panel) => Live(panel).anchorOffset;

    /// <summary>Stored only; nothing changes on screen.</summary>
    [ScriptInstance] private static void SetAnchorOffset(UIPanel? panel, bool value) => Live(panel).anchorOffset = value;

    /// <summary>
    /// How far the clip region is shifted from its base region, in the panel's local units (x, y). Scrolling moves it
    /// against the panel's position, so the region stays put on screen.
    /// </summary>
    [ScriptInstance] private static Vector2 GetClipOffset(UIPanel? panel) => Live(panel).clipOffset;

    /// <summary>
    /// A change of less than 0.001 on both axes is ignored; any other moves the clip region and calls the panel's
    /// clip-move callbacks.
    /// </summary>
    [ScriptInstance] private static void SetClipOffset(UIPanel? panel, Vector2 offset) => Live(panel).clipOffset = offset;

    /// <summary>
    /// The clip region before the offset: centre x, centre y, width, height in the panel's local units (default 0, 0,
    /// 300, 200).
    /// </summary>
    [ScriptInstance] private static Vector4 GetBaseClipRegion(UIPanel? panel) => Live(panel).baseClipRegion;

    /// <summary>
    /// Clips only on a panel whose clipping (set in scene data) is on; a panel that does not clip keeps the region for
    /// later.
    /// </summary>
    [ScriptInstance] private static void SetBaseClipRegion(UIPanel? panel, Vector4 region) => Live(panel).baseClipRegion = region;

    /// <summary>
    /// The clip region in use: the base region moved by the clip offset. A panel that does not clip gives its clip
    /// offset and the size of the screen in UI units.
    /// </summary>
    [ScriptInstance] private static Vector4 GetFinalClipRegion(UIPanel? panel) => Live(panel).finalClipRegion;

    /// <summary>
    /// Sets the base clip region from a rectangle of the parent's space (x, y its bottom-left corner), width and height
    /// rounded down to even numbers; the panel's transform stays, and its anchors move to the new rectangle.
    /// </summary>
    [ScriptInstance] private static void SetRect(UIPanel? panel, float x, float y, float width, float height) => Live(panel).SetRect(x, y, width, height);

    /// <summary>The sorting order of the panel's draw calls; 0 by default.</summary>
    [ScriptInstance] private static int GetSortingOrder(UIPanel? panel) => Live(panel).sortingOrder;

    /// <summary>
    /// Panels of a lower order draw first whatever their depth; the order also goes to the renderers of the panel's
    /// draw calls.
    /// </summary>
    [ScriptInstance] private static void SetSortingOrder(UIPanel? panel, int order) => Live(panel).sortingOrder = order;

    /// <summary>
    /// The panel's one clip-move callback, replacing every earlier one: called with the panel each time its clip offset
    /// changes, as when its scroll view moves.
    /// </summary>
    [ScriptInstance] private static void SetOnClipMove(UIPanel? panel, UIPanel.OnClippingMoved callback) => Live(panel).onClipMove = callback;

    /// <summary>Adds the function to the clip-move callbacks; a function added twice is called twice.</summary>
    [ScriptInstance] private static void AddOnClipMove(UIPanel? panel, UIPanel.OnClippingMoved callback) => Live(panel).onClipMove += callback;

    /// <summary>
    /// Takes one entry of the function out of the clip-move callbacks; nothing happens when it is not there.
    /// </summary>
    [ScriptInstance] private static void RemoveOnClipMove(UIPanel? panel, UIPanel.OnClippingMoved callback) => Live(panel).onClipMove -= callback;

    /// <summary>
    /// The width of the soft edge inside each side of the clip region, in the panel's local units (x, y; default 4, 4).
    /// </summary>
    [ScriptInstance] private static Vector2 GetClipSoftness(UIPanel? panel) => Live(panel).clipSoftness;

    /// <summary>Used by soft clipping; scroll views keep their content inside the region less these edges.</summary>
    [ScriptInstance] private static void SetClipSoftness(UIPanel? panel, Vector2 softness) => Live(panel).clipSoftness = softness;
}
