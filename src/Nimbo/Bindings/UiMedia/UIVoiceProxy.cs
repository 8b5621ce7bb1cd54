using UIVoiceT = global::Lua4Nimbo.UIVoice;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "UIVoice": a chat voice bubble's time, depth and state.</summary>
[ScriptClass(typeof(UIVoiceT), "UIVoice")]
public static partial class UIVoiceProxy
{
    /// <summary>
    /// The text of the duration label; nothing happens before `AudioHelper.InitSpanObject` has built the bubble.
    /// </summary>
    [ScriptInstance] private static void SetTime(UIVoiceT? voice, string text) => Live(voice).SetTime(text);

    /// <summary>The bubble at that depth, the voice icon one above it and the duration label two above.</summary>
    [ScriptInstance] private static void SetDepth(UIVoiceT? voice, int depth) => Live(voice).SetDepth(depth);

    /// <summary>
    /// 0 normal, the icon still and white; any other, such as 1 downloading or 2 playing, pulses the icon. The state
    /// already set changes nothing.
    /// </summary>
    [ScriptInstance] private static void SetState(UIVoiceT? voice, int state) => Live(voice).SetState(state);
}
