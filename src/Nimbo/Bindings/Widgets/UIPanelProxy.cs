using System;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UIPanel": depth, alpha, clipping and sorting of a panel, and its clipping-moved notification.</summary>
[ScriptClass(typeof(UIPanel))]
public static partial class UIPanelProxy
{
    [ScriptInstance] private static int GetDepth(UIPanel? panel) => Live(panel).depth;

    [ScriptInstance] private static void SetDepth(UIPanel? panel, int depth) => Live(panel).depth = depth;

    [ScriptInstance] private static float GetAlpha(UIPanel? panel) => Live(panel).alpha;

    [ScriptInstance] private static void SetAlpha(UIPanel? panel, float alpha) => Live(panel).alpha = alpha;

    [ScriptInstance] private static bool GetAnchorOffset(UIPanel? panel) => Live(panel).anchorOffset;

    [ScriptInstance] private static void SetAnchorOffset(UIPanel? panel, bool value) => Live(panel).anchorOffset = value;

    [ScriptInstance] private static Vector2 GetClipOffset(UIPanel? panel) => Live(panel).clipOffset;

    [ScriptInstance] private static void SetClipOffset(UIPanel? panel, Vector2 offset) => Live(panel).clipOffset = offset;

    [ScriptInstance] private static Vector4 GetBaseClipRegion(UIPanel? panel) => Live(panel).baseClipRegion;

    [ScriptInstance] private static void SetBaseClipRegion(UIPanel? panel, Vector4 region) => Live(panel).baseClipRegion = region;

    [ScriptInstance] private static Vector4 GetFinalClipRegion(UIPanel? panel) => Live(panel).finalClipRegion;

    [ScriptInstance] private static void SetRect(UIPanel? panel, float x, float y, float width, float height) => Live(panel).SetRect(x, y, width, height);

    [ScriptInstance] private static int GetSortingOrder(UIPanel? panel) => Live(panel).sortingOrder;

    [ScriptInstance] private static void SetSortingOrder(UIPanel? panel, int order) => Live(panel).sortingOrder = order;

    [ScriptInstance] private static void SetOnClipMove(UIPanel? panel, UIPanel.OnClippingMoved callback) => Live(panel).onClipMove = callback;

    [ScriptInstance] private static void AddOnClipMove(UIPanel? panel, UIPanel.OnClippingMoved callback) => Live(panel).onClipMove += callback;

    [ScriptInstance] private static void RemoveOnClipMove(UIPanel? panel, UIPanel.OnClippingMoved callback) => Live(panel).onClipMove -= callback;

    [ScriptInstance] private static Vector2 GetClipSoftness(UIPanel? panel) => Live(panel).clipSoftness;

    [ScriptInstance] private static void SetClipSoftness(UIPanel? panel, Vector2 softness) => Live(panel).clipSoftness = softness;
}
