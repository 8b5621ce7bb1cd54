using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RoleAudioSource": a role's sounds, limited per clip over all roles.</summary>
[ScriptClass(typeof(RoleAudioSource), "RoleAudioSource")]
public static partial class RoleAudioSourceProxy
{
    /// <summary>
    /// The role's sound player on the object, added when missing. It plays through the object's audio source; without
    /// one every play is refused, and <c>IsPlaying</c> and <c>StopCurrent</c> fail.
    /// </summary>
    [ScriptStatic] private static RoleAudioSource Bind(GameObject? go) => RoleAudioSource.Bind(Live(go));

    /// <summary>
    /// Plays the clip as the role's main sound, at volume and pitch, stopping whatever the source plays, and gives its
    /// play id (1, 2, … counted over all roles), or 0 when refused: no audio source, a clip that cannot load,
    /// maxPlayClipNum (0 or more) one-shots of it sounding on all roles together, or its last one-shot ended
    /// minPlayTime seconds ago or less (0 or less: no gap). A nil clip fails the call.
    /// </summary>
    [ScriptInstance]
    private static int Play(RoleAudioSource source, AudioClip? clip, float volume, float pitch, int maxPlayClipNum, float minPlayTime) => Live(source).Play(Live(clip), volume, pitch, maxPlayClipNum, minPlayTime);

    /// <summary>
    /// Stops the source and clears its clip when id is the latest play id of any role; 0 or an older id does nothing,
    /// so a later <c>Play</c> on any role leaves earlier ids unstoppable.
    /// </summary>
    [ScriptInstance] private static void Stop(RoleAudioSource source, int id) => Live(source).Stop(id);

    /// <summary>
    /// After delay seconds of real time (0 or less: at once) plays the clip once over whatever sounds, at volume and
    /// pitch, if the limits of <c>Play</c> admit it then; each one-shot counts towards maxPlayClipNum until it ends.
    /// Does nothing without an audio source; a delayed clip destroyed meanwhile is dropped; a nil clip with no delay
    /// fails the call.
    /// </summary>
    [ScriptInstance]
    private static void PlayOneShotDelay(RoleAudioSource source, AudioClip? clip, float volume, float delay, float pitch, int maxPlayClipNum,
        float minPlayTime) => Live(source).PlayOneShotDelay(Live(clip), volume, delay, pitch, maxPlayClipNum, minPlayTime);

    /// <summary>Drops the one-shots still waiting for their delay; those sounding play on.</summary>
    [ScriptInstance] private static void ClearDelay(RoleAudioSource source) => Live(source).ClearDelay();

    /// <summary>
    /// The audio source's priority (0 highest to 256 lowest, clamped; 128 at start) and its maximum distance in world
    /// units, up to which the sound fades; does nothing without an audio source.
    /// </summary>
    [ScriptInstance] private static void SetInfo(RoleAudioSource source, int priority, int distance) => Live(source).SetInfo(priority, distance);

    /// <summary>
    /// Stops everything of the role: priority back to 128, the waiting one-shots dropped, the source stopped and its
    /// clip cleared, and its one-shots no longer counted towards the limits of any role. Disabling the component does
    /// the same but the priority.
    /// </summary>
    [ScriptInstance] private static void ClearAll(RoleAudioSource source) => Live(source).ClearAll();

    /// <summary>
    /// Whether the audio source plays anything, the main sound or a one-shot; fails without an audio source.
    /// </summary>
    [ScriptInstance] private static bool IsPlaying(RoleAudioSource source) => Live(source).IsPlaying();

    /// <summary>
    /// Stops whatever the audio source plays, one-shots too, and clears its clip, whatever the play id; fails without
    /// an audio source.
    /// </summary>
    [ScriptInstance] private static void StopCurrent(RoleAudioSource source) => Live(source).StopCurrent();
}
