using NimboEngine;
using SysGuideEventAgentT = global::SysGuideEventAgent;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SysGuideEventAgent": which input events the tutorial relay forwards to its guided object.</summary>
[ScriptClass(typeof(SysGuideEventAgentT))]
public static partial class SysGuideEventAgentProxy
{
    /// <summary>The object the notifications are passed to; nil when none is set.</summary>
    [ScriptInstance] private static GameObject? GetUIObject(SysGuideEventAgentT? agent) => Live(agent).UIObject;

    /// <summary>Nil passes nothing on, whatever the switches say.</summary>
    [ScriptInstance] private static void SetUIObject(SysGuideEventAgentT? agent, GameObject? guided) => Live(agent).UIObject = LiveOrNull(guided);

    /// <summary>
    /// Whether presses and releases reaching this object are passed on to the guided object; false by default.
    /// </summary>
    [ScriptInstance] private static bool GetEnablePress(SysGuideEventAgentT? agent) => Live(agent).EnablePress;

    /// <summary>
    /// With true, each press and release that reaches this object is sent to the guided object as `OnPress` with the
    /// same flag.
    /// </summary>
    [ScriptInstance] private static void SetEnablePress(SysGuideEventAgentT? agent, bool on) => Live(agent).EnablePress = on;

    /// <summary>Whether clicks reaching this object are passed on to the guided object; false by default.</summary>
    [ScriptInstance] private static bool GetEnableClick(SysGuideEventAgentT? agent) => Live(agent).EnableClick;

    /// <summary>With true, each click that reaches this object is sent to the guided object as `OnClick`.</summary>
    [ScriptInstance] private static void SetEnableClick(SysGuideEventAgentT? agent, bool on) => Live(agent).EnableClick = on;

    /// <summary>Whether drag steps reaching this object are passed on to the guided object; false by default.</summary>
    [ScriptInstance] private static bool GetEnableDrag(SysGuideEventAgentT? agent) => Live(agent).EnableDrag;

    /// <summary>
    /// With true, each drag step that reaches this object is sent to the guided object as `OnDrag` with its delta.
    /// </summary>
    [ScriptInstance] private static void SetEnableDrag(SysGuideEventAgentT? agent, bool on) => Live(agent).EnableDrag = on;

    /// <summary>
    /// Whether drag starts reaching this object are passed on to the guided object; false by default.
    /// </summary>
    [ScriptInstance] private static bool GetEnableDragStart(SysGuideEventAgentT? agent) => Live(agent).EnableDragStart;

    /// <summary>With true, the start of a drag on this object is sent to the guided object as `OnDragStart`.</summary>
    [ScriptInstance] private static void SetEnableDragStart(SysGuideEventAgentT? agent, bool on) => Live(agent).EnableDragStart = on;

    /// <summary>Whether drag ends reaching this object are passed on to the guided object; false by default.</summary>
    [ScriptInstance] private static bool GetEnableDragEnd(SysGuideEventAgentT? agent) => Live(agent).EnableDragEnd;

    /// <summary>With true, the end of a drag on this object is sent to the guided object as `OnDragEnd`.</summary>
    [ScriptInstance] private static void SetEnableDragEnd(SysGuideEventAgentT? agent, bool on) => Live(agent).EnableDragEnd = on;

    /// <summary>Turns all five switches off; the guided object stays set.</summary>
    [ScriptInstance] private static void DisableAllEvent(SysGuideEventAgentT? agent) => Live(agent).DisableAllEvent();
}
