namespace NimboEngine;

/// <summary>An asynchronous bundle load; its bundle is null when the load failed (the reason is logged).</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation, BundleLoads.IPending
{
    private readonly string path;
    private readonly uint crc;
    private readonly ulong offset;
    private readonly int requestFrame;
    private AssetBundle? bundle;

    internal AssetBundleCreateRequest(string path, uint crc, ulong offset)
    {
        this.path = path;
        this.crc = crc;
        this.offset = offset;
        requestFrame = Time.frameCount;
    }

    /// <summary>The loaded bundle. Asking before the load is done loads at once.</summary>
    public AssetBundle? assetBundle
    {
        get
        {
            Finish();
            return bundle;
        }
    }

    int BundleLoads.IPending.RequestFrame => requestFrame;

    bool BundleLoads.IPending.IsFinished => isDone;

    void BundleLoads.IPending.Finish() => Finish();

    private void Finish()
    {
        if (isDone)
            return;
        bundle = AssetBundle.LoadFromFile(path, crc, offset);
        SetDone();
    }

    public override string ToString() => "AssetBundleCreateRequest " + path;
}
