using System;

namespace NimboEngine;

/// <summary>
/// A texture fed by a camera of the device. A desktop offers the game no camera, so the device list is empty and
/// a camera texture never receives a frame: playing it is recorded, nothing more, and it keeps the requested size.
/// </summary>
public sealed class WebCamTexture : Texture
{
    private readonly int requestedW;
    private readonly int requestedH;

    public WebCamTexture()
        : this(string.Empty, 0, 0, 0)
    {
    }

    public WebCamTexture(int requestedWidth, int requestedHeight, int requestedFPS)
        : this(string.Empty, requestedWidth, requestedHeight, requestedFPS)
    {
    }

    /// <summary>An empty device name stands for the default camera.</summary>
    public WebCamTexture(string deviceName, int requestedWidth, int requestedHeight, int requestedFPS)
    {
        this.deviceName = deviceName ?? string.Empty;
        requestedW = requestedWidth;
        requestedH = requestedHeight;
        this.requestedFPS = requestedFPS;
        name = this.deviceName;
    }

    /// <summary>The cameras the game may use: none on a desktop.</summary>
    public static WebCamDevice[] devices => Array.Empty<WebCamDevice>();

    public string deviceName { get; }

    public int requestedWidth => requestedW;

    public int requestedHeight => requestedH;

    public float requestedFPS { get; }

    public bool isPlaying { get; private set; }

    /// <summary>Whether a new camera frame arrived in this frame; never without a camera.</summary>
    public bool didUpdateThisFrame => false;

    /// <summary>A camera texture without a frame is 16 pixels square, whatever was requested.</summary>
    public override int width
    {
        get => 16;
        set => base.width = value;
    }

    public override int height
    {
        get => 16;
        set => base.height = value;
    }

    public void Play() => isPlaying = true;

    public void Pause() => isPlaying = false;

    public void Stop() => isPlaying = false;
}
