using NimboEngine;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "ShadowProjector": the projected role shadow, driven for every projector at once.</summary>
[ScriptClass(typeof(global::ShadowProjector))]
public static partial class ShadowProjectorProxy
{
    [ScriptStatic] private static void SetProjectorEnabled(bool enabled) => global::ShadowProjector.SetProjectorEnabled(enabled);

    [ScriptStatic] private static void SetCameraCullMask(int mask) => global::ShadowProjector.SetCameraCullMask(mask);

    [ScriptStatic] private static void SetReady(bool followPlayer, float size) => global::ShadowProjector.SetReady(followPlayer, size);

    [ScriptStatic] private static void SetPlayer(Transform? player) => global::ShadowProjector.SetPlayer(player);
}
