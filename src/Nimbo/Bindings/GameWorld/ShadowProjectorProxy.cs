using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "ShadowProjector": the projected role shadow, driven for every projector at once.</summary>
[ScriptClass(typeof(global::ShadowProjector))]
public static partial class ShadowProjectorProxy
{
    /// <summary>
    /// Switches projected shadows on or off for every projector: a readied one restarts (on) or drops its light camera
    /// and texture (off); the others stay off. True at start and after a reload.
    /// </summary>
    [ScriptStatic] private static void SetProjectorEnabled(bool enabled) => global::ShadowProjector.SetProjectorEnabled(enabled);

    /// <summary>
    /// The layer mask of the casters that every light camera existing now draws; a light camera made later (each
    /// restart makes one) starts with the mask <c>LayerMask.RoleShow</c>.
    /// </summary>
    [ScriptStatic] private static void SetCameraCullMask(int mask) => global::ShadowProjector.SetCameraCullMask(mask);

    /// <summary>
    /// Readies every active projector: every third frame its light camera is fitted to a size × size square, in world
    /// units, around the player (followPlayer true) or to the main camera's view; inactive projectors are cleared. With
    /// shadows on, a readied projector starts once the scene has a main camera. Fails with "多个阴影投射器生效" when two or more
    /// were readied (all are, even so).
    /// </summary>
    [ScriptStatic] private static void SetReady(bool followPlayer, float size) => global::ShadowProjector.SetReady(followPlayer, size);

    /// <summary>
    /// The transform that the readied projectors follow when readied with followPlayer true; nil (as after a reload)
    /// keeps the light cameras where they are.
    /// </summary>
    [ScriptStatic] private static void SetPlayer(Transform? player) => global::ShadowProjector.SetPlayer(LiveOrNull(player));
}
