using System;
using NimboEngine;
using AudioHelperT = global::AudioHelper;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "AudioHelper": measuring chat text and cutting chat messages into lines with inline spans.</summary>
[ScriptClass(typeof(AudioHelperT))]
public static partial class AudioHelperProxy
{
    [ScriptStatic] private static void SetTesselTextFinalSize(int fontSize) => AudioHelperT.SetTesselTextFinalSize(fontSize);

    [ScriptStatic] private static Vector2 CalculatePrintedSize(string text) => AudioHelperT.CalculatePrintedSize(text);

    /// <summary>The line count, then a table of the line records.</summary>
    [ScriptStatic] private static VxImageText[] ComputeLine(UILabel? label, string text, string name) => AudioHelperT.ComputeLine(label!, text, name);

    [ScriptStatic]
    private static void InitSpanObject(GameObject? obj, UISprite? template, VxSpan? span, Action onclick) =>
        AudioHelperT.InitSpanObject(obj!, template!, span!, onclick);

    [ScriptStatic] private static GameObject NewSpanObject(UISprite? template, VxSpan? span) => AudioHelperT.NewSpanObject(template, span!);

    [ScriptStatic] private static Vector3 VxCalculatePrintedPosition(string text) => AudioHelperT.VxCalculatePrintedPosition(text);

    [ScriptStatic] private static string StripSymbols(string text) => AudioHelperT.StripSymbols(text);

    [ScriptStatic] private static AudioHelperT New() => new AudioHelperT();
}
