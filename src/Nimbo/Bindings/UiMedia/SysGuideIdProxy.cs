using SysGuideIdT = global::SysGuideId;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SysGuideId": a tutorial target's identifier.</summary>
[ScriptClass(typeof(SysGuideIdT))]
public static partial class SysGuideIdProxy
{
    [ScriptInstance] private static string? GetGuideId(SysGuideIdT? tag) => tag!.GuideId;

    [ScriptInstance] private static void SetGuideId(SysGuideIdT? tag, string id) => tag!.GuideId = id;
}
