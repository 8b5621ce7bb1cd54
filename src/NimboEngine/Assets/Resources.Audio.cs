namespace NimboEngine;

// Sound files in the resources folder load as audio clips.
public static partial class Resources
{
    private static void RegisterAudioLoaders()
    {
        RegisterLoader(".wav", typeof(AudioClip), path => AudioClip.FromFile(path), AudioClip.FileProblem, AudioClip.DecodeProblem);
        RegisterLoader(".ogg", typeof(AudioClip), path => AudioClip.FromFile(path), AudioClip.FileProblem, AudioClip.DecodeProblem);
    }
}
