using System;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UIRect": anchoring, the root and the world corners of any UI rectangle.</summary>
[ScriptClass(typeof(UIRect))]
public static partial class UIRectProxy
{
    [ScriptInstance] private static void UpdateAnchors(UIRect? rect) => Live(rect).UpdateAnchors();

    [ScriptInstance] private static UIRoot? GetRoot(UIRect? rect) => Live(rect).root;

    [ScriptInstance] private static Vector3[] GetWorldCorners(UIRect? rect) => Live(rect).worldCorners;

    // The rect's own anchor point, shared: a change to it moves the rect at its next anchor update.
    [ScriptInstance] private static UIRect.AnchorPoint? GetBottomAnchor(UIRect? rect) => Live(rect).bottomAnchor;

    [ScriptInstance] private static void SetBottomAnchor(UIRect? rect, UIRect.AnchorPoint? anchor) => Live(rect).bottomAnchor = anchor;
}

/// <summary>Script class "UIRect.AnchorPoint": the offset of one anchored side in UI units.</summary>
[ScriptClass(typeof(UIRect.AnchorPoint))]
public static partial class UIRectAnchorPointProxy
{
    [ScriptInstance] private static int GetAbsolute(UIRect.AnchorPoint? anchor) => anchor!.absolute;

    [ScriptInstance] private static void SetAbsolute(UIRect.AnchorPoint? anchor, int value) => anchor!.absolute = value;
}

/// <summary>Script class "UIRoot": the height the screen is laid out for.</summary>
[ScriptClass(typeof(UIRoot))]
public static partial class UIRootProxy
{
    [ScriptInstance] private static int GetActiveHeight(UIRoot? root) => Live(root).activeHeight;
}

/// <summary>Script class "UIWidget": depth, colour, size, pivot and material of a widget, and its place in root space.</summary>
[ScriptClass(typeof(UIWidget))]
public static partial class UIWidgetProxy
{
    [ScriptInstance] private static int GetDepth(UIWidget? w) => Live(w).depth;

    [ScriptInstance] private static void SetDepth(UIWidget? w, int depth) => Live(w).depth = depth;

    [ScriptInstance] private static Color GetColor(UIWidget? w) => Live(w).color;

    [ScriptInstance] private static void SetColor(UIWidget? w, Color color) => Live(w).color = color;

    [ScriptInstance] private static float GetAlpha(UIWidget? w) => Live(w).alpha;

    [ScriptInstance] private static void SetAlpha(UIWidget? w, float alpha) => Live(w).alpha = alpha;

    [ScriptInstance] private static int GetWidth(UIWidget? w) => Live(w).width;

    [ScriptInstance] private static void SetWidth(UIWidget? w, int width) => Live(w).width = width;

    [ScriptInstance] private static int GetHeight(UIWidget? w) => Live(w).height;

    [ScriptInstance] private static void SetHeight(UIWidget? w, int height) => Live(w).height = height;

    [ScriptInstance] private static Vector3[] GetLocalCorners(UIWidget? w) => Live(w).localCorners;

    [ScriptInstance] private static void SetRect(UIWidget? w, float x, float y, float width, float height) => Live(w).SetRect(x, y, width, height);

    [ScriptInstance] private static UIWidget.Pivot GetPivot(UIWidget? w) => Live(w).pivot;

    [ScriptInstance] private static void SetPivot(UIWidget? w, UIWidget.Pivot pivot) => Live(w).pivot = pivot;

    [ScriptInstance] private static void MakePixelPerfect(UIWidget? w) => Live(w).MakePixelPerfect();

    [ScriptInstance] private static Vector2 GetLocalSize(UIWidget? w) => Live(w).localSize;

    [ScriptInstance] private static void SetDimensions(UIWidget? w, int width, int height) => Live(w).SetDimensions(width, height);

    [ScriptInstance] private static void ResizeCollider(UIWidget? w) => Live(w).ResizeCollider();

    [ScriptInstance] private static Material? GetMaterial(UIWidget? w) => Live(w).material;

    [ScriptInstance] private static void SetMaterial(UIWidget? w, Material? material) => Live(w).material = material;

    [ScriptInstance] private static Vector3 Local2TesselPosition(UIWidget? w, Vector3 point) => ToRootSpace(w!, point);

    [ScriptInstance] private static void SetColor32(UIWidget? w, long value) => Live(w).color = FromColor32(unchecked((uint)value));

    [ScriptInstance] private static void SetColor24(UIWidget? w, int value) => Live(w).color = FromColor32(unchecked(((uint)value << 8) | 0xFFu));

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
