namespace NimboEngine.Networking;

/// <summary>
/// Receives a sound file of the given type (WAV or Ogg Vorbis; UNKNOWN tells them apart by their bytes) and decodes
/// it when the request completes. A body that does not decode leaves <see cref="decodedAudio"/> null and logs a
/// warning; the bytes stay readable through <see cref="DownloadHandler.data"/>.
/// </summary>
public sealed class DownloadHandlerAudioClip : DownloadHandler
{
    public DownloadHandlerAudioClip(string url, AudioType audioType)
    {
        this.url = url ?? string.Empty;
        this.audioType = audioType;
    }

    public string url { get; }

    public AudioType audioType { get; }

    /// <summary>The decoded samples; null until done and when the body was no sound of the type.</summary>
    public DecodedAudio? decodedAudio { get; private set; }

    protected override void ReceiveContent(byte[] content, string? contentType)
    {
        decodedAudio = AudioDecoder.Decode(content, audioType, out string? error);
        if (decodedAudio == null)
            Debug.LogWarning("DownloadHandlerAudioClip: " + url + ": " + error);
    }
}
