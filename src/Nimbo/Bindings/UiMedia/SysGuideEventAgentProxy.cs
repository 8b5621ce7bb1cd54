using NimboEngine;
using SysGuideEventAgentT = global::SysGuideEventAgent;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SysGuideEventAgent": which input events the tutorial relay forwards to its guided object.</summary>
[ScriptClass(typeof(SysGuideEventAgentT))]
public static partial class SysGuideEventAgentProxy
{
    [ScriptInstance] private static GameObject? GetUIObject(SysGuideEventAgentT? agent) => Live(agent).UIObject;

    [ScriptInstance] private static void SetUIObject(SysGuideEventAgentT? agent, GameObject? guided) => Live(agent).UIObject = guided;

    [ScriptInstance] private static bool GetEnablePress(SysGuideEventAgentT? agent) => Live(agent).EnablePress;

    [ScriptInstance] private static void SetEnablePress(SysGuideEventAgentT? agent, bool on) => Live(agent).EnablePress = on;

    [ScriptInstance] private static bool GetEnableClick(SysGuideEventAgentT? agent) => Live(agent).EnableClick;

    [ScriptInstance] private static void SetEnableClick(SysGuideEventAgentT? agent, bool on) => Live(agent).EnableClick = on;

    [ScriptInstance] private static bool GetEnableDrag(SysGuideEventAgentT? agent) => Live(agent).EnableDrag;

    [ScriptInstance] private static void SetEnableDrag(SysGuideEventAgentT? agent, bool on) => Live(agent).EnableDrag = on;

    [ScriptInstance] private static bool GetEnableDragStart(SysGuideEventAgentT? agent) => Live(agent).EnableDragStart;

    [ScriptInstance] private static void SetEnableDragStart(SysGuideEventAgentT? agent, bool on) => Live(agent).EnableDragStart = on;

    [ScriptInstance] private static bool GetEnableDragEnd(SysGuideEventAgentT? agent) => Live(agent).EnableDragEnd;

    [ScriptInstance] private static void SetEnableDragEnd(SysGuideEventAgentT? agent, bool on) => Live(agent).EnableDragEnd = on;

    [ScriptInstance] private static void DisableAllEvent(SysGuideEventAgentT? agent) => Live(agent).DisableAllEvent();
}
