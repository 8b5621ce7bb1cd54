namespace NimboEngine;

/// <summary>How well the graphics device handles textures whose sides are not powers of two.</summary>
public enum NPOTSupport
{
    None = 0,
    Restricted = 1,
    Full = 2,
}
