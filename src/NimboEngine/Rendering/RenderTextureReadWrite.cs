namespace NimboEngine;

/// <summary>Colour space of a render texture's data.</summary>
public enum RenderTextureReadWrite
{
    Default = 0,
    Linear = 1,
    sRGB = 2,
}
