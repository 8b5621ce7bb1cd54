/*
 * Exposes a camera preset to Lua scripts as getter and setter pairs over its lens properties, plus
 * Apply to copy it to a camera. There is no function here to create or bind a preset, so scripts
 * must get one elsewhere. The alias starts with global:: because inside this namespace a bare
 * EditorSupport would mean Lua4Nimbo.NimboClass.EditorSupport.
 */
using NimboEngine;
using VirtualCamera = global::EditorSupport.VirtualCamera;

namespace Lua4Nimbo.NimboClass.EditorSupport;

/// <summary>Script class "VirtualCamera": a placed camera pose and lens preset, copied onto a real camera on demand.</summary>
[ScriptClass(typeof(VirtualCamera), "VirtualCamera")]
public static partial class VirtualCameraProxy
{
    /// <summary>
    /// Transform and camera are separate arguments, and nothing here checks that they belong to the
    /// same object. Either may be null when it reaches the preset.
    /// </summary>
    [ScriptInstance] private static void Apply(VirtualCamera preset, Transform? cameraTrans, Camera? camera) => preset.Apply(cameraTrans!, camera!);

    [ScriptInstance] private static float GetOrthographicSize(VirtualCamera preset) => preset.OrthographicSize;

    [ScriptInstance] private static void SetOrthographicSize(VirtualCamera preset, float value) => preset.OrthographicSize = value;

    [ScriptInstance] private static float GetNearClipPlane(VirtualCamera preset) => preset.NearClipPlane;

    [ScriptInstance] private static void SetNearClipPlane(VirtualCamera preset, float value) => preset.NearClipPlane = value;

    [ScriptInstance] private static float GetFarClipPlane(VirtualCamera preset) => preset.FarClipPlane;

    [ScriptInstance] private static void SetFarClipPlane(VirtualCamera preset, float value) => preset.FarClipPlane = value;

    [ScriptInstance] private static bool GetOrthographic(VirtualCamera preset) => preset.Orthographic;

    [ScriptInstance] private static void SetOrthographic(VirtualCamera preset, bool value) => preset.Orthographic = value;

    [ScriptInstance] private static float GetFieldOfView(VirtualCamera preset) => preset.FieldOfView;

    [ScriptInstance] private static void SetFieldOfView(VirtualCamera preset, float value) => preset.FieldOfView = value;
}
