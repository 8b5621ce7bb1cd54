/*
 * Lets Lua scripts play and stop a role's sounds through a RoleAudioSource obtained from Bind.
 * Play returns an id that Stop takes to end that one sound, while StopCurrent and ClearAll need no
 * id. Playback state lives in the source object, not here.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RoleAudioSource": a role's sounds, limited per clip over all roles.</summary>
[ScriptClass(typeof(RoleAudioSource), "RoleAudioSource")]
public static partial class RoleAudioSourceProxy
{
    [ScriptStatic] private static RoleAudioSource Bind(GameObject? go) => RoleAudioSource.Bind(go!);

    [ScriptInstance]
    private static int Play(RoleAudioSource source, AudioClip? clip, float volume, float pitch, int maxPlayClipNum, float minPlayTime) =>
        source.Play(clip!, volume, pitch, maxPlayClipNum, minPlayTime);

    [ScriptInstance] private static void Stop(RoleAudioSource source, int id) => source.Stop(id);

    /// <summary>
    /// Returns no id, so Stop cannot be aimed at a sound started this way. Here delay stands
    /// between volume and pitch, and since all three are floats, the compiler will not notice a
    /// swap.
    /// </summary>
    [ScriptInstance]
    private static void PlayOneShotDelay(RoleAudioSource source, AudioClip? clip, float volume, float delay, float pitch, int maxPlayClipNum,
        float minPlayTime) =>
        source.PlayOneShotDelay(clip!, volume, delay, pitch, maxPlayClipNum, minPlayTime);

    [ScriptInstance] private static void ClearDelay(RoleAudioSource source) => source.ClearDelay();

    [ScriptInstance] private static void SetInfo(RoleAudioSource source, int priority, int distance) => source.SetInfo(priority, distance);

    [ScriptInstance] private static void ClearAll(RoleAudioSource source) => source.ClearAll();

    [ScriptInstance] private static bool IsPlaying(RoleAudioSource source) => source.IsPlaying();

    [ScriptInstance] private static void StopCurrent(RoleAudioSource source) => source.StopCurrent();
}
