using VxImageTextT = global::VxImageText;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "VxImageText": one laid-out chat line and its inline spans.</summary>
[ScriptClass(typeof(VxImageTextT))]
public static partial class VxImageTextProxy
{
    /// <summary>An empty line: no text, no spans.</summary>
    [ScriptStatic] private static VxImageTextT New() => new VxImageTextT();

    /// <summary>
    /// The line's text with its markup, ready for a label; the lines after a message's first begin with the speaker's
    /// name printed invisibly.
    /// </summary>
    [ScriptInstance] private static string? GetLine(VxImageTextT line) => line.line;

    /// <summary>Replaces the line's text; the spans stay.</summary>
    [ScriptInstance] private static void SetLine(VxImageTextT line, string text) => line.line = text;

    /// <summary>0 for a line without spans.</summary>
    [ScriptInstance] private static int SpanCount(VxImageTextT line) => line.SpanCount();

    /// <summary>The span at `index`, counting from 0, left to right; any other index is an error.</summary>
    [ScriptInstance] private static VxSpan GetSpan(VxImageTextT line, int index) => line.GetSpan(index);
}
