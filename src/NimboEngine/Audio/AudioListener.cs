namespace NimboEngine;

/// <summary>The ears of the scene: positional sound is heard from the first enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly LiveRegistry<AudioListener> Registry = new();

    public AudioListener() => Registry.Add(this);

    /// <summary>The master volume of all sound, 0..1.</summary>
    public static float volume { get; set; } = 1f;

    /// <summary>Pauses every source that does not ignore it.</summary>
    public static bool pause { get; set; }

    internal static AudioListener? Active
    {
        get
        {
            foreach (AudioListener l in Registry.Live)
            {
                if (l.isActiveAndEnabled)
                    return l;
            }
            return null;
        }
    }
}

public enum AudioRolloffMode
{
    Logarithmic = 0,
    Linear = 1,
    Custom = 2,
}
