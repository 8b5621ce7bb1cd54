using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RoleAudioSource": a role's sounds, limited per clip over all roles.</summary>
[ScriptClass(typeof(RoleAudioSource), "RoleAudioSource")]
public static partial class RoleAudioSourceProxy
{
    [ScriptStatic] private static RoleAudioSource Bind(GameObject? go) => RoleAudioSource.Bind(go!);

    [ScriptInstance]
    private static int Play(RoleAudioSource source, AudioClip? clip, float volume, float pitch, int maxPlayClipNum, float minPlayTime) => Live(source).Play(clip!, volume, pitch, maxPlayClipNum, minPlayTime);

    [ScriptInstance] private static void Stop(RoleAudioSource source, int id) => Live(source).Stop(id);

    [ScriptInstance]
    private static void PlayOneShotDelay(RoleAudioSource source, AudioClip? clip, float volume, float delay, float pitch, int maxPlayClipNum,
        float minPlayTime) => Live(source).PlayOneShotDelay(clip!, volume, delay, pitch, maxPlayClipNum, minPlayTime);

    [ScriptInstance] private static void ClearDelay(RoleAudioSource source) => Live(source).ClearDelay();

    [ScriptInstance] private static void SetInfo(RoleAudioSource source, int priority, int distance) => Live(source).SetInfo(priority, distance);

    [ScriptInstance] private static void ClearAll(RoleAudioSource source) => Live(source).ClearAll();

    [ScriptInstance] private static bool IsPlaying(RoleAudioSource source) => Live(source).IsPlaying();

    [ScriptInstance] private static void StopCurrent(RoleAudioSource source) => Live(source).StopCurrent();
}
