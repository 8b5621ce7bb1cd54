using System;
using NimboEngine;

namespace EditorSupport;

/// <summary>Per-layer collision masks taken from the physics settings, each filled on demand by <see cref="AddLayer"/>.</summary>
public static class LayerCollision
{
    /// <summary>Bit k of entry n is set when layer n collides with layer k; 0 until AddLayer ran for n.</summary>
    public static int[] LayerMasks = new int[32];

    public static void AddLayer(int layer)
    {
        if ((uint)layer >= 32u)
            throw new ArgumentOutOfRangeException(nameof(layer), "layers are numbered 0 to 31, not " + layer);
        int mask = 0;
        for (int k = 0; k < 32; k++)
        {
            if (!Physics.GetIgnoreLayerCollision(layer, k))
                mask |= 1 << k;
        }
        LayerMasks[layer] = mask;
    }
}
