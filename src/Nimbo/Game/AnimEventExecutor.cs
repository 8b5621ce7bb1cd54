using System.Globalization;
using NimboEngine;

/// <summary>Plays the audio clips that animation events named "PlayOneShotAudio" carry, scaled by a global volume.</summary>
public sealed class AnimEventExecutor : OstraBehaviour
{
    /// <summary>The factor of every animation-event sound; below 0.00001 none plays.</summary>
    public static float SoundVolume { get; set; } = 1f;

    public AudioSource? AudioSource;

    public void PlayOneShotAudio(AnimationEvent evt)
    {
        if (SoundVolume < 0.00001f)
            return;
        if (evt?.objectReferenceParameter is not AudioClip clip || !clip)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "无效音轨！{0}", gameObject.name), gameObject);
            return;
        }
        if (AudioSource)
            // The scale is the source's volume times the global factor, and the source applies its volume again.
            AudioSource!.PlayOneShot(clip, AudioSource.volume * SoundVolume);
        else
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "无效音源！{0}", gameObject.name), gameObject);
    }
}
