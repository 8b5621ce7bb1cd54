namespace NimboEngine.Networking;

/// <summary>
/// Decodes the body (PNG, JPEG, …) into a texture when the request completes. A body that is no image leaves
/// <see cref="texture"/> null and logs a warning; the bytes stay readable through <see cref="DownloadHandler.data"/>.
/// </summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    private readonly bool readable;
    private Texture2D? decoded;

    public DownloadHandlerTexture()
        : this(true)
    {
    }

    public DownloadHandlerTexture(bool readable) => this.readable = readable;

    /// <summary>The decoded texture; null until done and when the body was no image. Disposing the handler keeps it.</summary>
    public Texture2D? texture => decoded;

    public static Texture2D? GetContent(NimboWebRequest www) => (www?.downloadHandler as DownloadHandlerTexture)?.texture;

    protected override void ReceiveContent(byte[] content, string? contentType)
    {
        var image = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        if (image.LoadImage(content, !readable))
        {
            decoded = image;
            return;
        }

        Object.DestroyImmediate(image);
        Debug.LogWarning("DownloadHandlerTexture: the downloaded data (" + content.Length + " bytes) is not an image this engine can read");
    }
}
