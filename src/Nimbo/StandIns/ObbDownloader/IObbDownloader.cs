/// <summary>The app store's downloader of the store build's expansion file, as the launcher uses it.</summary>
public interface IObbDownloader
{
    /// <summary>Full path of the main expansion file where the store would keep it; null when it does not say.</summary>
    string? GetExpansionFilePath();

    /// <summary>The store's public key of the application, which the downloader needs to fetch the file.</summary>
    void SetPublicKey(string key);

    /// <summary>Starts fetching the expansion file; what follows is the store's business.</summary>
    void FetchExpansionFile();
}
