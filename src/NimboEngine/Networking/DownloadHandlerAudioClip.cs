namespace NimboEngine.Networking;

/// <summary>
/// Receives a sound file of the given type (WAV or Ogg Vorbis; UNKNOWN tells them apart by their bytes) and decodes
/// it into a clip when the request completes. A body that does not decode leaves <see cref="audioClip"/> null (the
/// clip's own reason is logged); the bytes stay readable through <see cref="DownloadHandler.data"/>.
/// </summary>
public sealed class DownloadHandlerAudioClip : DownloadHandler
{
    private AudioClip? clip;

    public DownloadHandlerAudioClip(string url, AudioType audioType)
    {
        this.url = url ?? string.Empty;
        this.audioType = audioType;
    }

    public string url { get; }

    public AudioType audioType { get; }

    /// <summary>The decoded clip; null until done and when the body was no sound of the type. Disposing the handler keeps it.</summary>
    public AudioClip? audioClip => clip;

    public static AudioClip? GetContent(NimboWebRequest www) => (www?.downloadHandler as DownloadHandlerAudioClip)?.audioClip;

    protected override void ReceiveContent(byte[] content, string? contentType)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(System.Uri.TryCreate(url, System.UriKind.Absolute, out System.Uri? address) ? address.AbsolutePath : url);
        AudioClip decoded = AudioClip.FromBytes(name, content, audioType);
        if (decoded.loadState == AudioDataLoadState.Loaded)
        {
            clip = decoded;
            return;
        }

        Object.DestroyImmediate(decoded);
    }
}
