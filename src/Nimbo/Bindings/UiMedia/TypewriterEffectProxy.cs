using System;
using TypewriterEffectT = global::TypewriterEffect;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TypewriterEffect": reveals a label's text a character at a time, pausing at at-markers.</summary>
[ScriptClass(typeof(TypewriterEffectT))]
public static partial class TypewriterEffectProxy
{
    [ScriptInstance] private static void ResetToBeginning(TypewriterEffectT? t) => t!.ResetToBeginning();

    [ScriptInstance] private static void Finish(TypewriterEffectT? t) => t!.Finish();

    [ScriptInstance] private static bool GetIsActive(TypewriterEffectT? t) => t!.isActive;

    /// <summary>Handlers of one script function are equal, so the same function removes what it added.</summary>
    [ScriptInstance] private static void AddAtEvent(TypewriterEffectT? t, Func<string, float> handler) => t!.AtEvent += handler;

    [ScriptInstance] private static void RemoveAtEvent(TypewriterEffectT? t, Func<string, float> handler) => t!.AtEvent -= handler;

    [ScriptInstance] private static int GetCharsPerSecond(TypewriterEffectT? t) => t!.charsPerSecond;

    [ScriptInstance] private static void SetCharsPerSecond(TypewriterEffectT? t, int rate) => t!.charsPerSecond = rate;

    [ScriptInstance] private static float GetFadeInTime(TypewriterEffectT? t) => t!.fadeInTime;

    [ScriptInstance] private static void SetFadeInTime(TypewriterEffectT? t, float seconds) => t!.fadeInTime = seconds;

    [ScriptInstance] private static float GetDelayOnPeriod(TypewriterEffectT? t) => t!.delayOnPeriod;

    [ScriptInstance] private static void SetDelayOnPeriod(TypewriterEffectT? t, float seconds) => t!.delayOnPeriod = seconds;

    [ScriptInstance] private static float GetDelayOnNewLine(TypewriterEffectT? t) => t!.delayOnNewLine;

    [ScriptInstance] private static void SetDelayOnNewLine(TypewriterEffectT? t, float seconds) => t!.delayOnNewLine = seconds;

    [ScriptInstance] private static bool GetKeepFullDimensions(TypewriterEffectT? t) => t!.keepFullDimensions;

    [ScriptInstance] private static void SetKeepFullDimensions(TypewriterEffectT? t, bool flag) => t!.keepFullDimensions = flag;
}
