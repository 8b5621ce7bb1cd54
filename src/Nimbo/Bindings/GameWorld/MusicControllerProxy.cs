using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using System;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "MusicController": the application's background music with its cross-fades.</summary>
[ScriptClass(typeof(MusicController), "MusicController")]
public static partial class MusicControllerProxy
{
    /// <summary>
    /// Adds a controller to the object when it has none, then gives the application's one controller: the first that
    /// woke (a second logs "单件组件已存在！" and stays idle), nil while none has, as on an inactive object. Its object needs
    /// an audio source, else "找不到AudioSource组件！" is logged.
    /// </summary>
    [ScriptStatic] private static MusicController? Bind(GameObject? go) => MusicController.Bind(Live(go));

    /// <summary>
    /// Fades the music that plays out and the clip (nil: silence) in at nextVolume (0 to 1), then calls fadeDone. The
    /// fade times are seconds at 30 frames a second, stepped once a frame (0 or less: one step); the delays have no
    /// effect; notLoop plays the clip once. A new cross-fade replaces a running one, and every waiting callback is
    /// called, newest first, when the last fade-in ends; after a reload or quit has begun nothing plays.
    /// </summary>
    [ScriptInstance]
    private static void CrossFade(MusicController music, AudioClip? clip, float nextVolume, float delayMin, float delayMax, float fadeOutTime,
        float fadeInTime, bool notLoop, Action fadeDone) => Live(music).CrossFade(LiveOrNull(clip), nextVolume, delayMin, delayMax, fadeOutTime, fadeInTime, notLoop, fadeDone);

    /// <summary>
    /// Stops the music at once, without a fade; a running cross-fade ends and its waiting callbacks are dropped
    /// uncalled.
    /// </summary>
    [ScriptInstance] private static void Stop(MusicController music) => Live(music).Stop();

    /// <summary>The music volume, 0 to 1 (1 at start); the source plays at this times the fade level.</summary>
    [ScriptInstance] private static float GetVolume(MusicController music) => Live(music).Volume;

    /// <summary>
    /// Sets the music volume, clamped to 0 to 1, at once; a running cross-fade takes it on its next step, and replaces
    /// it by its own next volume when its fade-out ends.
    /// </summary>
    [ScriptInstance] private static void SetVolume(MusicController music, float volume) => Live(music).Volume = volume;
}
