using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using System;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "MusicController": the application's background music with its cross-fades.</summary>
[ScriptClass(typeof(MusicController), "MusicController")]
public static partial class MusicControllerProxy
{
    [ScriptStatic] private static MusicController? Bind(GameObject? go) => MusicController.Bind(go!);

    [ScriptInstance]
    private static void CrossFade(MusicController music, AudioClip? clip, float nextVolume, float delayMin, float delayMax, float fadeOutTime,
        float fadeInTime, bool notLoop, Action fadeDone) => Live(music).CrossFade(clip, nextVolume, delayMin, delayMax, fadeOutTime, fadeInTime, notLoop, fadeDone);

    [ScriptInstance] private static void Stop(MusicController music) => Live(music).Stop();

    [ScriptInstance] private static float GetVolume(MusicController music) => Live(music).Volume;

    [ScriptInstance] private static void SetVolume(MusicController music, float volume) => Live(music).Volume = volume;
}
