using NimboEngine;
using SysGuideEventAgentT = global::SysGuideEventAgent;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SysGuideEventAgent": which input events the tutorial relay forwards to its guided object.</summary>
[ScriptClass(typeof(SysGuideEventAgentT))]
public static partial class SysGuideEventAgentProxy
{
    [ScriptInstance] private static GameObject? GetUIObject(SysGuideEventAgentT? agent) => agent!.UIObject;

    [ScriptInstance] private static void SetUIObject(SysGuideEventAgentT? agent, GameObject? guided) => agent!.UIObject = guided;

    [ScriptInstance] private static bool GetEnablePress(SysGuideEventAgentT? agent) => agent!.EnablePress;

    [ScriptInstance] private static void SetEnablePress(SysGuideEventAgentT? agent, bool on) => agent!.EnablePress = on;

    [ScriptInstance] private static bool GetEnableClick(SysGuideEventAgentT? agent) => agent!.EnableClick;

    [ScriptInstance] private static void SetEnableClick(SysGuideEventAgentT? agent, bool on) => agent!.EnableClick = on;

    [ScriptInstance] private static bool GetEnableDrag(SysGuideEventAgentT? agent) => agent!.EnableDrag;

    [ScriptInstance] private static void SetEnableDrag(SysGuideEventAgentT? agent, bool on) => agent!.EnableDrag = on;

    [ScriptInstance] private static bool GetEnableDragStart(SysGuideEventAgentT? agent) => agent!.EnableDragStart;

    [ScriptInstance] private static void SetEnableDragStart(SysGuideEventAgentT? agent, bool on) => agent!.EnableDragStart = on;

    [ScriptInstance] private static bool GetEnableDragEnd(SysGuideEventAgentT? agent) => agent!.EnableDragEnd;

    [ScriptInstance] private static void SetEnableDragEnd(SysGuideEventAgentT? agent, bool on) => agent!.EnableDragEnd = on;

    [ScriptInstance] private static void DisableAllEvent(SysGuideEventAgentT? agent) => agent!.DisableAllEvent();
}
