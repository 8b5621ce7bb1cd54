/*
 * Selects how texture coordinates outside 0..1 are sampled, separately for U and V.
 */
namespace NimboEngine;

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
    MirrorOnce = 3,
}
