using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "AudioListenerController": puts the audio listener at a target, turned to a camera's yaw.</summary>
[ScriptClass(typeof(AudioListenerController), "AudioListenerController")]
public static partial class AudioListenerControllerProxy
{
    /// <summary>
    /// The controller of the object (which should carry the audio listener), added when missing. Added to an inactive
    /// object it wakes when the object is activated; until then <c>UpdatePosition</c> fails with "组件尚未唤醒！".
    /// </summary>
    [ScriptStatic] private static AudioListenerController Bind(GameObject? go) => AudioListenerController.Bind(Live(go));

    /// <summary>
    /// The camera transform whose yaw the listener takes; nil is kept, but then <c>UpdatePosition</c> fails while a
    /// target is set.
    /// </summary>
    [ScriptInstance] private static void SetCamera(AudioListenerController controller, Transform? camera) => Live(controller).SetCamera(LiveOrNull(camera));

    /// <summary>The transform the listener follows; nil makes <c>UpdatePosition</c> do nothing.</summary>
    [ScriptInstance] private static void SetTarget(AudioListenerController controller, Transform? target) => Live(controller).SetTarget(LiveOrNull(target));

    /// <summary>
    /// Moves the object to the target's world position and turns it level to the camera's yaw. Nothing moves it on its
    /// own, so call it every frame; without a target it does nothing, with a target but no camera it fails.
    /// </summary>
    [ScriptInstance] private static void UpdatePosition(AudioListenerController controller) => Woken(controller).UpdatePosition();
}
