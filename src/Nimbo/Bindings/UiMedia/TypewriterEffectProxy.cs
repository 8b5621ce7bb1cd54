using System;
using TypewriterEffectT = global::TypewriterEffect;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TypewriterEffect": reveals a label's text a character at a time, pausing at at-markers.</summary>
[ScriptClass(typeof(TypewriterEffectT))]
public static partial class TypewriterEffectProxy
{
    [ScriptInstance] private static void ResetToBeginning(TypewriterEffectT? t) => Live(t).ResetToBeginning();

    [ScriptInstance] private static void Finish(TypewriterEffectT? t) => Live(t).Finish();

    [ScriptInstance] private static bool GetIsActive(TypewriterEffectT? t) => Live(t).isActive;

    /// <summary>Handlers of one script function are equal, so the same function removes what it added.</summary>
    [ScriptInstance] private static void AddAtEvent(TypewriterEffectT? t, Func<string, float> handler) => Live(t).AtEvent += handler;

    [ScriptInstance] private static void RemoveAtEvent(TypewriterEffectT? t, Func<string, float> handler) => Live(t).AtEvent -= handler;

    [ScriptInstance] private static int GetCharsPerSecond(TypewriterEffectT? t) => Live(t).charsPerSecond;

    [ScriptInstance] private static void SetCharsPerSecond(TypewriterEffectT? t, int rate) => Live(t).charsPerSecond = rate;

    [ScriptInstance] private static float GetFadeInTime(TypewriterEffectT? t) => Live(t).fadeInTime;

    [ScriptInstance] private static void SetFadeInTime(TypewriterEffectT? t, float seconds) => Live(t).fadeInTime = seconds;

    [ScriptInstance] private static float GetDelayOnPeriod(TypewriterEffectT? t) => Live(t).delayOnPeriod;

    [ScriptInstance] private static void SetDelayOnPeriod(TypewriterEffectT? t, float seconds) => Live(t).delayOnPeriod = seconds;

    [ScriptInstance] private static float GetDelayOnNewLine(TypewriterEffectT? t) => Live(t).delayOnNewLine;

    [ScriptInstance] private static void SetDelayOnNewLine(TypewriterEffectT? t, float seconds) => Live(t).delayOnNewLine = seconds;

    [ScriptInstance] private static bool GetKeepFullDimensions(TypewriterEffectT? t) => Live(t).keepFullDimensions;

    [ScriptInstance] private static void SetKeepFullDimensions(TypewriterEffectT? t, bool flag) => Live(t).keepFullDimensions = flag;
}
