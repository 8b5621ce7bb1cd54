using VxImageTextT = global::VxImageText;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "VxImageText": one laid-out chat line and its inline spans.</summary>
[ScriptClass(typeof(VxImageTextT))]
public static partial class VxImageTextProxy
{
    [ScriptStatic] private static VxImageTextT New() => new VxImageTextT();

    [ScriptInstance] private static string? GetLine(VxImageTextT? line) => line!.line;

    [ScriptInstance] private static void SetLine(VxImageTextT? line, string text) => line!.line = text;

    [ScriptInstance] private static int SpanCount(VxImageTextT? line) => line!.SpanCount();

    [ScriptInstance] private static VxSpan GetSpan(VxImageTextT? line, int index) => line!.GetSpan(index);
}
