using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;
using VirtualCamera = global::EditorSupport.VirtualCamera;

namespace Lua4Nimbo.NimboClass.EditorSupport;

/// <summary>Script class "VirtualCamera": a placed camera pose and lens preset, copied onto a real camera on demand.</summary>
[ScriptClass(typeof(VirtualCamera), "VirtualCamera")]
public static partial class VirtualCameraProxy
{
    /// <summary>
    /// Copies the preset's world position and rotation onto cameraTrans and its lens settings (projection, orthographic
    /// size, clip planes, field of view) onto camera. A nil transform or camera fails the call.
    /// </summary>
    [ScriptInstance] private static void Apply(VirtualCamera preset, Transform? cameraTrans, Camera? camera) => Live(preset).Apply(Live(cameraTrans), Live(camera));

    /// <summary>
    /// Half the view's height, in world units, when the preset is orthographic; 5 unless the scene file says otherwise.
    /// </summary>
    [ScriptInstance] private static float GetOrthographicSize(VirtualCamera preset) => Live(preset).OrthographicSize;

    /// <summary>
    /// Sets half the view's height, in world units, for an orthographic preset; it reaches a camera at the next
    /// <c>Apply</c>.
    /// </summary>
    [ScriptInstance] private static void SetOrthographicSize(VirtualCamera preset, float value) => Live(preset).OrthographicSize = value;

    /// <summary>The near clip distance in world units; 0.03 unless the scene file says otherwise.</summary>
    [ScriptInstance] private static float GetNearClipPlane(VirtualCamera preset) => Live(preset).NearClipPlane;

    /// <summary>Sets the near clip distance in world units; it reaches a camera at the next <c>Apply</c>.</summary>
    [ScriptInstance] private static void SetNearClipPlane(VirtualCamera preset, float value) => Live(preset).NearClipPlane = value;

    /// <summary>The far clip distance in world units; 100 unless the scene file says otherwise.</summary>
    [ScriptInstance] private static float GetFarClipPlane(VirtualCamera preset) => Live(preset).FarClipPlane;

    /// <summary>Sets the far clip distance in world units; it reaches a camera at the next <c>Apply</c>.</summary>
    [ScriptInstance] private static void SetFarClipPlane(VirtualCamera preset, float value) => Live(preset).FarClipPlane = value;

    /// <summary>
    /// Whether the preset's projection is orthographic (true unless the scene file says otherwise) rather than
    /// perspective.
    /// </summary>
    [ScriptInstance] private static bool GetOrthographic(VirtualCamera preset) => Live(preset).Orthographic;

    /// <summary>
    /// True for an orthographic projection, false for perspective; it reaches a camera at the next <c>Apply</c>.
    /// </summary>
    [ScriptInstance] private static void SetOrthographic(VirtualCamera preset, bool value) => Live(preset).Orthographic = value;

    /// <summary>
    /// The vertical field of view in degrees, used by a perspective preset; 30 unless the scene file says otherwise.
    /// </summary>
    [ScriptInstance] private static float GetFieldOfView(VirtualCamera preset) => Live(preset).FieldOfView;

    /// <summary>Sets the vertical field of view in degrees; it reaches a camera at the next <c>Apply</c>.</summary>
    [ScriptInstance] private static void SetFieldOfView(VirtualCamera preset, float value) => Live(preset).FieldOfView = value;
}
