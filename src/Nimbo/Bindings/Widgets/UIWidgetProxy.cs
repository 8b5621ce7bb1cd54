using System;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UIRect": anchoring, the root and the world corners of any UI rectangle.</summary>
[ScriptClass(typeof(UIRect))]
public static partial class UIRectProxy
{
    /// <summary>
    /// Moves the anchored sides to their targets now, whatever the rectangle's anchor update mode; nothing happens when
    /// no side is anchored.
    /// </summary>
    [ScriptInstance] private static void UpdateAnchors(UIRect? rect) => Live(rect).UpdateAnchors();

    /// <summary>The UI root above the rectangle; nil when it lies under none.</summary>
    [ScriptInstance] private static UIRoot? GetRoot(UIRect? rect) => Live(rect).root;

    /// <summary>
    /// The four corners in world space, bottom-left, top-left, top-right, bottom-right: the count 4, then one flat
    /// table of 12 numbers. A panel's corners are those of its final clip region.
    /// </summary>
    [ScriptInstance] private static Vector3[] GetWorldCorners(UIRect? rect) => Live(rect).worldCorners;

    // The rect's own anchor point, shared: a change to it moves the rect at its next anchor update.
    /// <summary>
    /// The rectangle's own bottom anchor point, not a copy: a change to it moves the side at the next anchor update.
    /// Nil once a script has taken it away.
    /// </summary>
    [ScriptInstance] private static UIRect.AnchorPoint? GetBottomAnchor(UIRect? rect) => Live(rect).bottomAnchor;

    /// <summary>
    /// Makes the point the rectangle's bottom anchor, shared with whatever else holds it. Nil leaves the bottom side
    /// unanchored; the other sides keep their anchors.
    /// </summary>
    [ScriptInstance] private static void SetBottomAnchor(UIRect? rect, UIRect.AnchorPoint? anchor) => Live(rect).bottomAnchor = anchor;
}

/// <summary>Script class "UIRect.AnchorPoint": the offset of one anchored side in UI units.</summary>
[ScriptClass(typeof(UIRect.AnchorPoint))]
public static partial class UIRectAnchorPointProxy
{
    /// <summary>
    /// How far the side sits from its point on the target, in whole units of the rectangle's parent's space.
    /// </summary>
    [ScriptInstance] private static int GetAbsolute(UIRect.AnchorPoint anchor) => anchor.absolute;

    /// <summary>The side moves at the rectangle's next anchor update (or at <c>UpdateAnchors</c>).</summary>
    [ScriptInstance] private static void SetAbsolute(UIRect.AnchorPoint anchor, int value) => anchor.absolute = value;
}

/// <summary>Script class "UIRoot": the height the screen is laid out for.</summary>
[ScriptClass(typeof(UIRoot))]
public static partial class UIRootProxy
{
    /// <summary>
    /// How many UI units the screen is high: with constrained scaling the root's chosen height (or the height that fits
    /// its chosen width), else the screen's height in pixels held within the root's minimum and maximum.
    /// </summary>
    [ScriptInstance] private static int GetActiveHeight(UIRoot? root) => Live(root).activeHeight;
}

/// <summary>Script class "UIWidget": depth, colour, size, pivot and material of a widget, and its place in root space.</summary>
[ScriptClass(typeof(UIWidget))]
public static partial class UIWidgetProxy
{
    /// <summary>
    /// The widget's place in the drawing order of its panel: a higher depth draws on top. Widgets of one depth draw in
    /// the order they joined the panel.
    /// </summary>
    [ScriptInstance] private static int GetDepth(UIWidget? w) => Live(w).depth;

    /// <summary>The panel sorts its widgets again before it next draws.</summary>
    [ScriptInstance] private static void SetDepth(UIWidget? w, int depth) => Live(w).depth = depth;

    /// <summary>The tint, r, g, b and a from 0 to 1; white by default.</summary>
    [ScriptInstance] private static Color GetColor(UIWidget? w) => Live(w).color;

    /// <summary>The alpha also fades the widget, and multiplies into the widgets below it.</summary>
    [ScriptInstance] private static void SetColor(UIWidget? w, Color color) => Live(w).color = color;

    /// <summary>
    /// The colour's alpha alone. What shows is this times the alphas of the rectangles above (parent widgets and
    /// panels).
    /// </summary>
    [ScriptInstance] private static float GetAlpha(UIWidget? w) => Live(w).alpha;

    /// <summary>Taken as it comes, not clamped; a widget whose final alpha is under 0.001 draws nothing.</summary>
    [ScriptInstance] private static void SetAlpha(UIWidget? w, float alpha) => Live(w).alpha = alpha;

    /// <summary>The width in the widget's local units.</summary>
    [ScriptInstance] private static int GetWidth(UIWidget? w) => Live(w).width;

    /// <summary>
    /// At least 2 (more for a sliced sprite's borders); the pivot stays where it is and the sides move around it.
    /// </summary>
    [ScriptInstance] private static void SetWidth(UIWidget? w, int width) => Live(w).width = width;

    /// <summary>The height in the widget's local units.</summary>
    [ScriptInstance] private static int GetHeight(UIWidget? w) => Live(w).height;

    /// <summary>
    /// At least 2 (more for a sliced sprite's borders); the pivot stays where it is and the sides move around it.
    /// </summary>
    [ScriptInstance] private static void SetHeight(UIWidget? w, int height) => Live(w).height = height;

    /// <summary>
    /// The four corners in the widget's own space, bottom-left, top-left, top-right, bottom-right: the count 4, then
    /// one flat table of 12 numbers.
    /// </summary>
    [ScriptInstance] private static Vector3[] GetLocalCorners(UIWidget? w) => Live(w).localCorners;

    /// <summary>
    /// Places the widget so its rectangle has its bottom-left corner at (x, y) of the parent's space and that width and
    /// height. Position and size are rounded to whole units, a size across a centred pivot down to an even number;
    /// anchored sides move to the new rectangle.
    /// </summary>
    [ScriptInstance] private static void SetRect(UIWidget? w, float x, float y, float width, float height) => Live(w).SetRect(x, y, width, height);

    /// <summary>
    /// The point of the rectangle that sits at the transform's position (<c>UIWidget.Pivot</c>); <c>Center</c> by
    /// default.
    /// </summary>
    [ScriptInstance] private static UIWidget.Pivot GetPivot(UIWidget? w) => Live(w).pivot;

    /// <summary>
    /// Moves the transform so that the rectangle stays where it is on screen: only the pivot point moves within it. A
    /// label's automatic alignment follows the new pivot.
    /// </summary>
    [ScriptInstance] private static void SetPivot(UIWidget? w, UIWidget.Pivot pivot) => Live(w).pivot = pivot;

    /// <summary>
    /// Rounds the position to whole units and sets the scale to 1, keeping its sign. Sprites and texture widgets also
    /// take the size of their picture, rounded up to even numbers.
    /// </summary>
    [ScriptInstance] private static void MakePixelPerfect(UIWidget? w) => Live(w).MakePixelPerfect();

    /// <summary>Width and height as numbers; a label lays its text out first.</summary>
    [ScriptInstance] private static Vector2 GetLocalSize(UIWidget? w) => Live(w).localSize;

    /// <summary>Width and height at once, each at least the widget's minimum; the pivot stays where it is.</summary>
    [ScriptInstance] private static void SetDimensions(UIWidget? w, int width, int height) => Live(w).SetDimensions(width, height);

    /// <summary>
    /// Fits the box collider on the widget's object to the widget's drawn rectangle. Nothing happens without a box
    /// collider or while the widget is inactive.
    /// </summary>
    [ScriptInstance] private static void ResizeCollider(UIWidget? w) => Live(w).ResizeCollider();

    /// <summary>
    /// The material the widget draws with: a sprite's atlas material, a label's own or its font's, a texture widget's
    /// own; nil for a plain widget.
    /// </summary>
    [ScriptInstance] private static Material? GetMaterial(UIWidget? w) => Live(w).material;

    /// <summary>
    /// Labels and texture widgets take one (nil: a label goes back to its font's material). Other widgets end in the
    /// error return with "… has no material setter".
    /// </summary>
    [ScriptInstance] private static void SetMaterial(UIWidget? w, Material? material) => Live(w).material = LiveOrNull(material);

    /// <summary>
    /// The point of the widget's own space in its UI root's space, rounded to whole units (halves to even), z as it
    /// comes. A widget under no UI root ends in the error return.
    /// </summary>
    [ScriptInstance] private static Vector3 Local2TesselPosition(UIWidget? w, Vector3 point) => ToRootSpace(Live(w), point);

    /// <summary>
    /// Sets the colour from one integer 0xRRGGBBAA. Only the low 32 bits count, so a negative number stands for its bit
    /// pattern (−1 is opaque white).
    /// </summary>
    [ScriptInstance] private static void SetColor32(UIWidget? w, long value) => Live(w).color = FromColor32(unchecked((uint)value));

    /// <summary>
    /// Sets the colour from one integer 0xRRGGBB, fully opaque; the bits above the low 24 are ignored.
    /// </summary>
    [ScriptInstance] private static void SetColor24(UIWidget? w, int value) => Live(w).color = FromColor32(unchecked(((uint)value << 8) | 0xFFu));

    /// <summary>
    /// The colour as one integer 0xRRGGBBAA, never negative. Each channel is held within 0..1 and truncated to a byte
    /// (0.5 gives 127).
    /// </summary>
    [ScriptInstance] private static long GetColor32(UIWidget? w) => ToColor32(Live(w).color);

    /// <summary>The point of the widget's space in its root's space, on whole units (halves to even); z as it comes.</summary>
    internal static Vector3 ToRootSpace(UIWidget w, Vector3 point)
    {
        Vector3 world = w.cachedTransform.localToWorldMatrix.MultiplyPoint(point);
        UIRoot? root = w.root;
        if (!root)
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
            throw new NullReferenceException("The widget '" + w.name + "' lies under no UI root.");
#pragma warning restore CA2201
        Vector3 r = Live(root).transform.worldToLocalMatrix.MultiplyPoint(world);
        return new Vector3(MathF.Round(r.x, MidpointRounding.ToEven), MathF.Round(r.y, MidpointRounding.ToEven), r.z);
    }

    internal static Color FromColor32(uint v) =>
        new((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);

    internal static long ToColor32(Color c) =>
        (long)((uint)Byte(c.r) << 24 | (uint)Byte(c.g) << 16 | (uint)Byte(c.b) << 8 | Byte(c.a));

    // Truncates: 0.5 is 127, as the stored colours of the game's screens expect.
    private static uint Byte(float channel) => (uint)(Math.Clamp(channel, 0f, 1f) * 255f);
}

/// <summary>Script class "UIWidget.Pivot".</summary>
[ScriptClass(typeof(UIWidget.Pivot))]
public static partial class UIWidgetPivotProxy;
