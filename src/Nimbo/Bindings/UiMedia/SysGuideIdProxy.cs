using SysGuideIdT = global::SysGuideId;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SysGuideId": a tutorial target's identifier.</summary>
[ScriptClass(typeof(SysGuideIdT))]
public static partial class SysGuideIdProxy
{
    [ScriptInstance] private static string? GetGuideId(SysGuideIdT? tag) => Live(tag).GuideId;

    [ScriptInstance] private static void SetGuideId(SysGuideIdT? tag, string id) => Live(tag).GuideId = id;
}
