using NimboEngine.PostProcessing;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "FocusCamera": the close-up camera with its blur, switched on and off for the whole scene.</summary>
[ScriptClass(typeof(global::FocusCamera))]
public static partial class FocusCameraProxy
{
    /// <summary>
    /// Switches the close-up view on: the scene's focus camera draws the close-up layer (7) into a texture that the
    /// main camera merges over its image, showing the given blur profile (nil: the focus camera's own). With
    /// followChange true the focus camera copies the main camera's pose every frame. Fails when the scene has no focus
    /// camera or the main camera no post-processing.
    /// </summary>
    [ScriptStatic] private static void EnableFocus(bool followChange, PostProcessingProfile? profile) => global::FocusCamera.EnableFocus(followChange, LiveOrNull(profile));

    /// <summary>
    /// Switches the close-up view off and gives back the main camera's own profile and the anti-aliasing level; does
    /// nothing when focus is off. Fails when the scene has no focus camera.
    /// </summary>
    [ScriptStatic] private static void DisableFocus() => global::FocusCamera.DisableFocus();
}
