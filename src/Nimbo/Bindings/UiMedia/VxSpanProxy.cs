using NimboEngine;
using VxSpanT = global::VxSpan;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "VxSpan": one inline span of a chat line (name, title, voice or face).</summary>
[ScriptClass(typeof(VxSpanT))]
public static partial class VxSpanProxy
{
    [ScriptStatic] private static VxSpanT New() => new VxSpanT();

    [ScriptInstance] private static Vector2 GetPos(VxSpanT? span) => span!.pos;

    [ScriptInstance] private static void SetPos(VxSpanT? span, Vector2 pos) => span!.pos = pos;

    [ScriptInstance] private static string? GetSp_name(VxSpanT? span) => span!.sp_name;

    [ScriptInstance] private static void SetSp_name(VxSpanT? span, string name) => span!.sp_name = name;

    [ScriptInstance] private static int GetType(VxSpanT? span) => span!.type;

    /// <summary>Any integer is kept as the kind.</summary>
    [ScriptInstance] private static void SetType(VxSpanT? span, int type) => span!.type = type;

    [ScriptInstance] private static int GetHeight(VxSpanT? span) => span!.height;

    [ScriptInstance] private static void SetHeight(VxSpanT? span, int height) => span!.height = height;

    [ScriptInstance] private static int GetWidth(VxSpanT? span) => span!.width;

    [ScriptInstance] private static void SetWidth(VxSpanT? span, int width) => span!.width = width;
}
