using System;
using TypewriterEffectT = global::TypewriterEffect;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TypewriterEffect": reveals a label's text a character at a time, pausing at at-markers.</summary>
[ScriptClass(typeof(TypewriterEffectT))]
public static partial class TypewriterEffectProxy
{
    /// <summary>
    /// Finishes a running reveal (its finish callbacks run) and reveals the label's text again from the first
    /// character, starting now.
    /// </summary>
    [ScriptInstance] private static void ResetToBeginning(TypewriterEffectT? t) => Live(t).ResetToBeginning();

    /// <summary>
    /// Shows the whole text at once and runs the finish callbacks; does nothing when no reveal is running.
    /// </summary>
    [ScriptInstance] private static void Finish(TypewriterEffectT? t) => Live(t).Finish();

    /// <summary>True while the text is being revealed; false once all of it shows.</summary>
    [ScriptInstance] private static bool GetIsActive(TypewriterEffectT? t) => Live(t).isActive;

    /// <summary>
    /// Adds a handler that the reveal calls with the marker's name each time it reaches an at-marker: "[@", a name of
    /// two or more characters (up to the next ']') and "]", as in "[@pause]"; the marker never shows. The seconds the
    /// handlers return, added up, hold the reveal when above 0. "[@x]" (a one-character name) and "[@]" are no
    /// markers: they show as text and call nothing, as every marker does on a label that does not interpret markup.
    /// Handlers of one script function are equal, so the same function removes what it added.
    /// </summary>
    [ScriptInstance] private static void AddAtEvent(TypewriterEffectT? t, Func<string, float> handler) => Live(t).AtEvent += handler;

    /// <summary>
    /// Removes the last handler added with the same script function; another function changes nothing.
    /// </summary>
    [ScriptInstance] private static void RemoveAtEvent(TypewriterEffectT? t, Func<string, float> handler) => Live(t).AtEvent -= handler;

    /// <summary>Characters revealed per second; 20 by default.</summary>
    [ScriptInstance] private static int GetCharsPerSecond(TypewriterEffectT? t) => Live(t).charsPerSecond;

    /// <summary>A value below 1 counts as 1, and reads back as 1 once the reveal goes on.</summary>
    [ScriptInstance] private static void SetCharsPerSecond(TypewriterEffectT? t, int rate) => Live(t).charsPerSecond = rate;

    /// <summary>Seconds each new character takes to fade in; 0 (the default) shows it at once.</summary>
    [ScriptInstance] private static float GetFadeInTime(TypewriterEffectT? t) => Live(t).fadeInTime;

    /// <summary>0 shows each new character at once. Counts from the next character revealed.</summary>
    [ScriptInstance] private static void SetFadeInTime(TypewriterEffectT? t, float seconds) => Live(t).fadeInTime = seconds;

    /// <summary>
    /// Extra seconds after a '.', '!' or '?' that ends a word, three times as long after "..."; 0 by default.
    /// </summary>
    [ScriptInstance] private static float GetDelayOnPeriod(TypewriterEffectT? t) => Live(t).delayOnPeriod;

    /// <summary>Counts from the next character revealed.</summary>
    [ScriptInstance] private static void SetDelayOnPeriod(TypewriterEffectT? t, float seconds) => Live(t).delayOnPeriod = seconds;

    /// <summary>Extra seconds after a line break; 0 by default.</summary>
    [ScriptInstance] private static float GetDelayOnNewLine(TypewriterEffectT? t) => Live(t).delayOnNewLine;

    /// <summary>Counts from the next character revealed.</summary>
    [ScriptInstance] private static void SetDelayOnNewLine(TypewriterEffectT? t, float seconds) => Live(t).delayOnNewLine = seconds;

    /// <summary>
    /// Whether the hidden rest of the text is printed transparent, so the label has its final size from the start;
    /// false by default.
    /// </summary>
    [ScriptInstance] private static bool GetKeepFullDimensions(TypewriterEffectT? t) => Live(t).keepFullDimensions;

    /// <summary>Counts from the next character revealed.</summary>
    [ScriptInstance] private static void SetKeepFullDimensions(TypewriterEffectT? t, bool flag) => Live(t).keepFullDimensions = flag;
}
