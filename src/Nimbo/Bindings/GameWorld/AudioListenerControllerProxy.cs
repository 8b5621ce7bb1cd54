using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "AudioListenerController": puts the audio listener at a target, turned to a camera's yaw.</summary>
[ScriptClass(typeof(AudioListenerController), "AudioListenerController")]
public static partial class AudioListenerControllerProxy
{
    [ScriptStatic] private static AudioListenerController Bind(GameObject? go) => AudioListenerController.Bind(go!);

    [ScriptInstance] private static void SetCamera(AudioListenerController controller, Transform? camera) => Live(controller).SetCamera(camera);

    [ScriptInstance] private static void SetTarget(AudioListenerController controller, Transform? target) => Live(controller).SetTarget(target);

    [ScriptInstance] private static void UpdatePosition(AudioListenerController controller) => Woken(controller).UpdatePosition();
}
