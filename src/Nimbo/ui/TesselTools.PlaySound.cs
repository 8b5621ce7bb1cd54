using NimboEngine;

public static partial class TesselTools
{
    /// <summary>The tag of the scene object whose audio source plays the UI's sounds.</summary>
    public const string UIAudioSourceTag = "UIAudioSource";

    private static AudioClip? mLastClip;
    private static double mLastClipTime = double.NegativeInfinity;
    private static AudioSource? mUISource;

    /// <summary>
    /// Plays the clip once as a UI sound at full volume on the audio source tagged "UIAudioSource", scaled by the UI
    /// sound volume, and gives that source. The same clip again within 0.1 s of real time plays nothing, as does a
    /// volume of 0.01 or less; then, or without such a source, the result is null.
    /// </summary>
    public static AudioSource? PlaySound(AudioClip? clip) => PlaySound(clip, 1f);

    private static AudioSource? PlaySound(AudioClip? clip, float volume)
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (ReferenceEquals(clip, mLastClip) && now - mLastClipTime < 0.1)
            return null;
        mLastClip = clip;
        mLastClipTime = now;
        volume *= soundVolume;
        if (!clip || volume <= 0.01f)
            return null;
        if (!mUISource)
        {
            Engine.RegisterTag(UIAudioSourceTag);
            GameObject? go = GameObject.FindWithTag(UIAudioSourceTag);
            mUISource = go ? go!.GetComponent<AudioSource>() : null;
        }
        if (!mUISource)
            return null;
        mUISource!.PlayOneShot(clip!, volume);
        return mUISource;
    }
}
