using NimboEngine.PostProcessing;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "FocusCamera": the close-up camera with its blur, switched on and off for the whole scene.</summary>
[ScriptClass(typeof(global::FocusCamera))]
public static partial class FocusCameraProxy
{
    [ScriptStatic] private static void EnableFocus(bool followChange, PostProcessingProfile? profile) => global::FocusCamera.EnableFocus(followChange, profile);

    [ScriptStatic] private static void DisableFocus() => global::FocusCamera.DisableFocus();
}
