using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;
using VirtualCamera = global::EditorSupport.VirtualCamera;

namespace Lua4Nimbo.NimboClass.EditorSupport;

/// <summary>Script class "VirtualCamera": a placed camera pose and lens preset, copied onto a real camera on demand.</summary>
[ScriptClass(typeof(VirtualCamera), "VirtualCamera")]
public static partial class VirtualCameraProxy
{
    [ScriptInstance] private static void Apply(VirtualCamera preset, Transform? cameraTrans, Camera? camera) => Live(preset).Apply(cameraTrans!, camera!);

    [ScriptInstance] private static float GetOrthographicSize(VirtualCamera preset) => Live(preset).OrthographicSize;

    [ScriptInstance] private static void SetOrthographicSize(VirtualCamera preset, float value) => Live(preset).OrthographicSize = value;

    [ScriptInstance] private static float GetNearClipPlane(VirtualCamera preset) => Live(preset).NearClipPlane;

    [ScriptInstance] private static void SetNearClipPlane(VirtualCamera preset, float value) => Live(preset).NearClipPlane = value;

    [ScriptInstance] private static float GetFarClipPlane(VirtualCamera preset) => Live(preset).FarClipPlane;

    [ScriptInstance] private static void SetFarClipPlane(VirtualCamera preset, float value) => Live(preset).FarClipPlane = value;

    [ScriptInstance] private static bool GetOrthographic(VirtualCamera preset) => Live(preset).Orthographic;

    [ScriptInstance] private static void SetOrthographic(VirtualCamera preset, bool value) => Live(preset).Orthographic = value;

    [ScriptInstance] private static float GetFieldOfView(VirtualCamera preset) => Live(preset).FieldOfView;

    [ScriptInstance] private static void SetFieldOfView(VirtualCamera preset, float value) => Live(preset).FieldOfView = value;
}
