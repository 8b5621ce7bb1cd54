/// <summary>
/// Where the expansion-file downloader comes from. The store's package is not part of the desktop build, so
/// there is no downloader here.
/// </summary>
public static class ObbDownloaderPackage
{
    /// <summary>The downloader's class, as start-up failures name it.</summary>
    public const string ClassName = "ObbDownloader";

    public static IObbDownloader? GetDownloader() => null;
}
