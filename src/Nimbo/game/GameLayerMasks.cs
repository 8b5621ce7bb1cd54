using NimboEngine;

/// <summary>
/// The layer masks the camera, shadow and mirror components draw with, each one bit shifted by the layer's
/// number (taken modulo 32, so a layer the project lacks gives bit 31).
/// </summary>
internal static class GameLayerMasks
{
    /// <summary>The close-up layer (7) that only the focus camera draws.</summary>
    internal const int CloseUp = 128;

    /// <summary>What casts shadows: the layer named "UI".</summary>
    internal static int RoleShow => Bit(LayerMask.NameToLayer("UI"));

    internal static int ShadowReceiver => Bit(LayerMask.NameToLayer("ShadowReceiver"));

    internal static int MirrorReflectTarget => Bit(LayerMask.NameToLayer("MirrorReflectTarget"));

    private static int Bit(int layer) => 1 << (layer & 31);
}
