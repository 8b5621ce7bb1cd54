namespace NimboEngine;

/// <summary>One camera of the device, as <see cref="WebCamTexture.devices"/> lists it.</summary>
public readonly struct WebCamDevice
{
    public WebCamDevice(string name, bool isFrontFacing)
    {
        this.name = name;
        this.isFrontFacing = isFrontFacing;
    }

    public string name { get; }

    public bool isFrontFacing { get; }
}
