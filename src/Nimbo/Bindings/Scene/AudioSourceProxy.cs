/*
 * Exposes audio playback to scripts: properties and transport calls on a source, plus a static
 * one-off sound that needs no source. Instance functions run the source through Live first, so a
 * nil source is an error. A clip goes through LiveOrNull instead, because having no clip is an
 * ordinary state here.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AudioSource": playback of clips on a scene object, and one-off sounds at a point.</summary>
[ScriptClass(typeof(AudioSource))]
public static partial class AudioSourceProxy
{
    /// <summary>Static: slot 1 is the clip.</summary>
    [ScriptStatic]
    private static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume)
    {
        // Without a clip nothing plays.
        if (LiveOrNull(clip) is { } played)
            AudioSource.PlayClipAtPoint(played, position, volume);
    }

    [ScriptInstance] private static void Stop(AudioSource? s) => Live(s).Stop();

    [ScriptInstance] private static float GetVolume(AudioSource? s) => Live(s).volume;

    [ScriptInstance] private static void SetVolume(AudioSource? s, float volume) => Live(s).volume = volume;

    [ScriptInstance] private static bool GetLoop(AudioSource? s) => Live(s).loop;

    [ScriptInstance] private static void SetLoop(AudioSource? s, bool loop) => Live(s).loop = loop;

    [ScriptInstance] private static AudioClip? GetClip(AudioSource? s) => Live(s).clip;

    /// <summary>
    /// A nil clip is accepted and clears the source's clip.
    /// </summary>
    [ScriptInstance] private static void SetClip(AudioSource? s, AudioClip? clip) => Live(s).clip = LiveOrNull(clip);

    [ScriptInstance] private static float GetSpatialBlend(AudioSource? s) => Live(s).spatialBlend;

    [ScriptInstance] private static void SetSpatialBlend(AudioSource? s, float blend) => Live(s).spatialBlend = blend;

    [ScriptInstance] private static bool GetIsPlaying(AudioSource? s) => Live(s).isPlaying;

    /// <summary>
    /// Plays the clip last assigned to the source, unlike PlayOneShot, which is handed its own and
    /// leaves the assigned one in place.
    /// </summary>
    [ScriptInstance] private static void Play(AudioSource? s) => Live(s).Play();

    [ScriptInstance]
    private static void PlayOneShot(AudioSource? s, AudioClip? clip, float volumeScale)
    {
        // Checked before the clip, so a nil source is still reported when the clip is nil too.
        AudioSource source = Live(s);
        // Without a clip nothing plays.
        if (LiveOrNull(clip) is { } played)
            source.PlayOneShot(played, volumeScale);
    }
}
