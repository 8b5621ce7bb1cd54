/*
 * Caches one volume in static fields, reading the stored preference on first use and writing it
 * back when a set changes it.
 */
using NimboEngine;

public static partial class TesselTools
{
    private const string SoundKey = "Sound";

    private static float mGlobalVolume = 1f;

    private static bool mLoaded;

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
            // A first set writes even a value equal to the field's initial 1, because the stored
            // one is still unread.
            if (mGlobalVolume != value || !mLoaded)
            {
                mLoaded = true;
                mGlobalVolume = value;
                PlayerPrefs.SetFloat(SoundKey, value);
            }
        }
    }
}
