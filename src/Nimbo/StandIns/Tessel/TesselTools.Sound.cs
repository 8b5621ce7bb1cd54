using NimboEngine;

public static partial class TesselTools
{
    private const string SoundKey = "Sound";

    /// <summary>The tag of the scene object whose audio source plays the UI's sounds.</summary>
    public const string UIAudioSourceTag = "UIAudioSource";

    private static float mGlobalVolume = 1f;

    private static bool mLoaded;

    /// <summary>The clip of the last request and when it came: a button tapped twice at once sounds once.</summary>
    private static AudioClip? mLastClip;

    private static float mLastTimestamp;

    private static AudioSource? mUIAudioSource;

    /// <summary>The volume all UI sounds play at (0..1), kept in the player's preferences.</summary>
    public static float soundVolume
    {
        get
        {
            if (!mLoaded)
            {
                mLoaded = true;
                mGlobalVolume = PlayerPrefs.GetFloat(SoundKey, 1f);
            }
            return mGlobalVolume;
        }
        set
        {
            if (mGlobalVolume != value || !mLoaded)
            {
                mLoaded = true;
                mGlobalVolume = value;
                PlayerPrefs.SetFloat(SoundKey, value);
            }
        }
    }

    public static AudioSource? PlaySound(AudioClip? clip) => PlaySound(clip, 1f, 1f);

    public static AudioSource? PlaySound(AudioClip? clip, float volume) => PlaySound(clip, volume, 1f);

    /// <summary>
    /// Plays the clip once over whatever the UI audio source plays, scaled by <see cref="soundVolume"/>; the same
    /// clip again within a tenth of a second is dropped. The pitch is accepted for callers' sake and not used.
    /// Returns the source that played, or null.
    /// </summary>
    public static AudioSource? PlaySound(AudioClip? clip, float volume, float pitch)
    {
        float now = RealTime.time;
        if (ReferenceEquals(mLastClip, clip) && now < mLastTimestamp + 0.1f)
            return null;
        mLastClip = clip;
        mLastTimestamp = now;
        volume *= soundVolume;
        if (clip is null || !clip || volume <= 0.01f)
            return null;
        AudioSource? source = FindUIAudioSource();
        if (source is null)
            return null;
        source.PlayOneShot(clip, volume);
        return source;
    }

    /// <summary>Stops the UI audio source, one-shots and all; nothing happens when the scene has none.</summary>
    public static void StopSound()
    {
        FindUIAudioSource()?.Stop();
    }

    private static AudioSource? FindUIAudioSource()
    {
        if (!mUIAudioSource)
        {
            mUIAudioSource = null;
            // The scene data carries the tag; defining it here lets a scene without it simply find nothing.
            Engine.RegisterTag(UIAudioSourceTag);
            GameObject? go = GameObject.FindWithTag(UIAudioSourceTag);
            if (go)
                mUIAudioSource = go!.GetComponent<AudioSource>();
            if (!mUIAudioSource)
                mUIAudioSource = null;
        }
        return mUIAudioSource;
    }

    /// <summary>Forgets the last request and the found source (a fresh scene starts from nothing).</summary>
    internal static void ResetSound()
    {
        mLastClip = null;
        mLastTimestamp = 0f;
        mUIAudioSource = null;
    }
}
