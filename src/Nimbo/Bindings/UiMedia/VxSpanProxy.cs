using NimboEngine;
using VxSpanT = global::VxSpan;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "VxSpan": one inline span of a chat line (name, title, voice or face).</summary>
[ScriptClass(typeof(VxSpanT))]
public static partial class VxSpanProxy
{
    /// <summary>A blank span: kind 0, at (0, 0), of no size, with an empty name.</summary>
    [ScriptStatic] private static VxSpanT New() => new VxSpanT();

    /// <summary>
    /// Where the span starts in its line, in UI units: x from the line's left, y the bottom of the line (negative).
    /// </summary>
    [ScriptInstance] private static Vector2 GetPos(VxSpanT span) => span.pos;

    /// <summary>Only stored; `AudioHelper.InitSpanObject` places the span's object at its x.</summary>
    [ScriptInstance] private static void SetPos(VxSpanT span, Vector2 pos) => span.pos = pos;

    /// <summary>
    /// The name from the span's markup `#[width,name,type]#`: the text shown for kind 0, the sprite's name for a
    /// sprite.
    /// </summary>
    [ScriptInstance] private static string? GetSp_name(VxSpanT span) => span.sp_name;

    /// <summary>Only stored; read when the span's object is equipped.</summary>
    [ScriptInstance] private static void SetSp_name(VxSpanT span, string name) => span.sp_name = name;

    /// <summary>0 a clickable name, 2 a voice bubble, any other a sprite.</summary>
    [ScriptInstance] private static int GetType(VxSpanT span) => span.type;

    /// <summary>Any integer is kept as the kind.</summary>
    [ScriptInstance] private static void SetType(VxSpanT span, int type) => span.type = type;

    /// <summary>In UI units: the measuring label's font size.</summary>
    [ScriptInstance] private static int GetHeight(VxSpanT span) => span.height;

    /// <summary>Only stored; read when the span's object is equipped.</summary>
    [ScriptInstance] private static void SetHeight(VxSpanT span, int height) => span.height = height;

    /// <summary>In UI units: a name's printed width, else the width its markup gave.</summary>
    [ScriptInstance] private static int GetWidth(VxSpanT span) => span.width;

    /// <summary>Only stored; read when the span's object is equipped.</summary>
    [ScriptInstance] private static void SetWidth(VxSpanT span, int width) => span.width = width;
}
