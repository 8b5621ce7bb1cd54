using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>A set of layers as a bit mask, and the run-wide table of layer names.</summary>
public struct LayerMask
{
    private static readonly string[] Names = new string[32];

    static LayerMask()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int intVal) => new() { value = intVal };

    /// <summary>The layer's name, or the empty string for a layer without one.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32u ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
            return -1;
        for (int i = 0; i < 32; i++)
            if (string.Equals(Names[i], layerName, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (string n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a layer (the game's own layers are named at start-up); the built-in names stay.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32u)
            throw new ArgumentOutOfRangeException(nameof(layer), "layers are numbered 0 to 31, not " + layer);
        ArgumentNullException.ThrowIfNull(name);
        Names[layer] = name;
    }

    internal static IReadOnlyList<string> All => Names;
}
