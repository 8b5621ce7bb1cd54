using SysGuideIdT = global::SysGuideId;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SysGuideId": a tutorial target's identifier.</summary>
[ScriptClass(typeof(SysGuideIdT))]
public static partial class SysGuideIdProxy
{
    /// <summary>The id set on the object (by a scene file or `SetGuideId`); nil when none is.</summary>
    [ScriptInstance] private static string? GetGuideId(SysGuideIdT? tag) => Live(tag).GuideId;

    /// <summary>Only stored, for scripts to look for.</summary>
    [ScriptInstance] private static void SetGuideId(SysGuideIdT? tag, string id) => Live(tag).GuideId = id;
}
