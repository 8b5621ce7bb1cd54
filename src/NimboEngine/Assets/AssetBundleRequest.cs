using System;

namespace NimboEngine;

/// <summary>
/// An asynchronous load of one asset (or of all assets of a type) from a bundle. When the bundle is unloaded
/// first, the request ends with nothing.
/// </summary>
public sealed class AssetBundleRequest : AsyncOperation, BundleLoads.IPending
{
    private readonly AssetBundle bundle;
    private readonly string? assetName;
    private readonly Type type;
    private readonly int requestFrame;
    private Object[] results = Array.Empty<Object>();

    internal AssetBundleRequest(AssetBundle bundle, string? assetName, Type type)
    {
        this.bundle = bundle;
        this.assetName = assetName;
        this.type = type;
        requestFrame = Time.frameCount;
    }

    /// <summary>The loaded asset (the first one, for a load of all assets); null when there was none.</summary>
    public Object? asset
    {
        get
        {
            Finish();
            return results.Length > 0 ? results[0] : null;
        }
    }

    /// <summary>Every asset the request loaded.</summary>
    public Object[] allAssets
    {
        get
        {
            Finish();
            return (Object[])results.Clone();
        }
    }

    int BundleLoads.IPending.RequestFrame => requestFrame;

    bool BundleLoads.IPending.IsFinished => isDone;

    void BundleLoads.IPending.Finish() => Finish();

    private void Finish()
    {
        if (isDone)
            return;
        if (bundle.IsLoaded)
        {
            if (assetName == null)
                results = bundle.LoadAllAssets(type);
            else if (bundle.LoadAsset(assetName, type) is Object one)
                results = new[] { one };
        }

        SetDone();
    }

    public override string ToString() => "AssetBundleRequest " + (assetName ?? type.FullName) + " @ " + bundle.name;
}
