using System.Globalization;

namespace NimboEngine;

/// <summary>A display mode: size in pixels and refresh rate in Hz.</summary>
public struct Resolution
{
    public int width;
    public int height;
    public int refreshRate;

    public Resolution(int width, int height, int refreshRate)
    {
        this.width = width;
        this.height = height;
        this.refreshRate = refreshRate;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{width} x {height} @ {refreshRate}Hz");
}
