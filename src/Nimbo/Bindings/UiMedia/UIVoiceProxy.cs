using UIVoiceT = global::Lua4Nimbo.UIVoice;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "UIVoice": a chat voice bubble's time, depth and state.</summary>
[ScriptClass(typeof(UIVoiceT), "UIVoice")]
public static partial class UIVoiceProxy
{
    [ScriptInstance] private static void SetTime(UIVoiceT? voice, string text) => Live(voice).SetTime(text);

    [ScriptInstance] private static void SetDepth(UIVoiceT? voice, int depth) => Live(voice).SetDepth(depth);

    [ScriptInstance] private static void SetState(UIVoiceT? voice, int state) => Live(voice).SetState(state);
}
