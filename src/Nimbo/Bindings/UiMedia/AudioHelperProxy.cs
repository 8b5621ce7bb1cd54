using System;
using NimboEngine;
using AudioHelperT = global::AudioHelper;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "AudioHelper": measuring chat text and cutting chat messages into lines with inline spans.</summary>
[ScriptClass(typeof(AudioHelperT))]
public static partial class AudioHelperProxy
{
    /// <summary>
    /// Sets the text printer's glyph size for the measurements that follow: `fontSize` divided by the pixel density,
    /// rounded.
    /// </summary>
    [ScriptStatic] private static void SetTesselTextFinalSize(int fontSize) => AudioHelperT.SetTesselTextFinalSize(fontSize);

    /// <summary>
    /// Width and height of the text as the text printer prints it with its current settings (those of the label laid
    /// out last), in UI units; (0, 0) for an empty text.
    /// </summary>
    [ScriptStatic] private static Vector2 CalculatePrintedSize(string text) => AudioHelperT.CalculatePrintedSize(text);

    /// <summary>The line count, then a table of the line records.</summary>
    [ScriptStatic] private static VxImageText[] ComputeLine(UILabel? label, string text, string name) => AudioHelperT.ComputeLine(Live(label), text, name);

    /// <summary>
    /// Equips `obj` for the span's kind: 2 a voice bubble, 0 a clickable area of the span's size, any other a sprite of
    /// the template's atlas named by the span. `onclick` runs when a name or a voice bubble is clicked; the object is
    /// placed at the span's x.
    /// </summary>
    [ScriptStatic]
    private static void InitSpanObject(GameObject? obj, UISprite? template, VxSpan? span, Action onclick)
    {
        GameObject target = Live(obj);
        VxSpan record = Given(span);
        // A name (kind 0) is a clickable area and draws nothing from the template.
        AudioHelperT.InitSpanObject(target, record.type == 0 ? LiveOrNull(template) : Live(template), record, onclick);
    }

    /// <summary>
    /// A new empty object at the top of the scene, named "name_span" (kind 0), "voice_span" (kind 2) or "span"; the
    /// template is not used. `InitSpanObject` equips it.
    /// </summary>
    [ScriptStatic] private static GameObject NewSpanObject(UISprite? template, VxSpan? span) => AudioHelperT.NewSpanObject(LiveOrNull(template), Given(span));

    /// <summary>
    /// Where the text ends as the text printer prints it now: x after the last character, y the bottom of the last line
    /// (negative, downwards), z 1 when it took more than one line and -1 when not. Markup is left out when the last
    /// label read markup.
    /// </summary>
    [ScriptStatic] private static Vector3 VxCalculatePrintedPosition(string text) => AudioHelperT.VxCalculatePrintedPosition(text);

    /// <summary>
    /// The text without its label markup (colours, `[b]`, `[-]`, …); brackets that do not form markup stay.
    /// </summary>
    [ScriptStatic] private static string StripSymbols(string text) => AudioHelperT.StripSymbols(text);

    /// <summary>The class has static functions only; an instance has nothing of its own.</summary>
    [ScriptStatic] private static AudioHelperT New() => new AudioHelperT();
}
