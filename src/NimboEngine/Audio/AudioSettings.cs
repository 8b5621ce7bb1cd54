using System;

namespace NimboEngine;

/// <summary>The audio output in use and the mixer's limits.</summary>
public static class AudioSettings
{
    private static IAudioBackend output = new SilentAudioBackend();

    /// <summary>The output; the silent one unless the installed <see cref="PlatformServices"/> opened a device.</summary>
    public static IAudioBackend backend => output;

    /// <summary>How many voices sound at once; the others, lowest priority first, run silently.</summary>
    public static int maxRealVoices { get; set; } = 32;

    /// <summary>Seconds of sound the mixer has run since start-up (it follows the frames, not the wall clock).</summary>
    public static double dspTime => AudioMixer.Clock;

    /// <summary>
    /// Uses the output that <paramref name="open"/> gives; when it gives none or fails, the silent output with one
    /// log line saying why. Returns the output in use.
    /// </summary>
    internal static IAudioBackend Open(Func<IAudioBackend?> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        IAudioBackend? made = null;
        string? why = null;
        try
        {
            made = open();
        }
        catch (Exception e)
        {
            why = e.Message;
        }
        if (made is null)
        {
            Debug.Log("Audio: no sound device (" + (why ?? "none could be opened") + "); sound runs silently.");
            made = new SilentAudioBackend();
        }
        Install(made);
        return made;
    }

    /// <summary>Switches to another output; the voices that play move over, the old output is closed.</summary>
    internal static void Install(IAudioBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        IAudioBackend old = output;
        if (ReferenceEquals(old, next))
            return;
        AudioMixer.MoveVoices(old, next);
        output = next;
        try
        {
            old.Dispose();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Back to a fresh silent output (the platform's table was removed).</summary>
    internal static void Close() => Install(new SilentAudioBackend());
}
