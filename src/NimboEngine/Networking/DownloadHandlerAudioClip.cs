namespace NimboEngine.Networking;

/// <summary>
/// Receives a sound file of the given type. The engine has no audio clips yet, so the handler keeps the bytes
/// only; they are decoded once clips exist.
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
}
