using System;

namespace NimboEngine;

/// <summary>An asynchronous load from the resources folder; done on the frame after it was asked for.</summary>
public class ResourceRequest : AsyncOperation
{
    private readonly string path;
    private readonly Type type;
    private Object? loaded;

    internal ResourceRequest(string path, Type type)
    {
        this.path = path;
        this.type = type;
        RequestFrame = Time.frameCount;
    }

    internal int RequestFrame { get; }

    /// <summary>The loaded asset, or null when there was none. Asking before the load is done loads at once.</summary>
    public Object? asset
    {
        get
        {
            Complete();
            return loaded;
        }
    }

    internal void Complete()
    {
        if (isDone)
            return;
        loaded = Resources.LoadForRequest(path, type);
        SetDone();
    }
}
