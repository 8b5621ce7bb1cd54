using System;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Camera": clear mode, projection, culling, target texture and point conversions.</summary>
[ScriptClass(typeof(Camera))]
public static partial class CameraProxy
{
    [ScriptInstance] private static CameraClearFlags GetClearFlags(Camera camera) => camera.clearFlags;

    [ScriptInstance] private static void SetClearFlags(Camera camera, CameraClearFlags mode) => camera.clearFlags = mode;

    [ScriptInstance] private static float GetOrthographicSize(Camera camera) => camera.orthographicSize;

    [ScriptInstance] private static void SetOrthographicSize(Camera camera, float size) => camera.orthographicSize = size;

    [ScriptInstance] private static float GetNearClipPlane(Camera camera) => camera.nearClipPlane;

    [ScriptInstance] private static void SetNearClipPlane(Camera camera, float distance) => camera.nearClipPlane = distance;

    [ScriptInstance] private static float GetFarClipPlane(Camera camera) => camera.farClipPlane;

    [ScriptInstance] private static void SetFarClipPlane(Camera camera, float distance) => camera.farClipPlane = distance;

    [ScriptInstance] private static float GetFieldOfView(Camera camera) => camera.fieldOfView;

    [ScriptInstance] private static void SetFieldOfView(Camera camera, float degrees) => camera.fieldOfView = degrees;

    [ScriptInstance] private static Vector3 WorldToScreenPoint(Camera camera, Vector3 point) => camera.WorldToScreenPoint(point);

    [ScriptInstance] private static Vector3 ScreenToWorldPoint(Camera camera, Vector3 point) => camera.ScreenToWorldPoint(point);

    [ScriptInstance] private static Vector3 WorldToViewportPoint(Camera camera, Vector3 point) => camera.WorldToViewportPoint(point);

    [ScriptInstance] private static Color GetBackgroundColor(Camera camera) => camera.backgroundColor;

    [ScriptInstance] private static void SetBackgroundColor(Camera camera, Color colour) => camera.backgroundColor = colour;

    [ScriptInstance] private static int GetPixelWidth(Camera camera) => camera.pixelWidth;

    [ScriptInstance] private static int GetPixelHeight(Camera camera) => camera.pixelHeight;

    [ScriptInstance] private static int GetCullingMask(Camera camera) => camera.cullingMask;

    [ScriptInstance] private static void SetCullingMask(Camera camera, int mask) => camera.cullingMask = mask;

    [ScriptInstance] private static float GetDepth(Camera camera) => camera.depth;

    [ScriptInstance] private static void SetDepth(Camera camera, float depth) => camera.depth = depth;

    /// <summary>The count, then a table of the distances at keys 1 to n, in layer order.</summary>
    [ScriptSignature("none", "2: int32 count, table of number")]
    [ScriptInstance, HandWritten]
    private static int GetLayerCullDistances(IntPtr l)
    {
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        Camera camera = ProxyHelper.CheckObject<Camera>(l, 1) ?? throw new NullReferenceException("no camera");
#pragma warning restore CA2201
        float[] distances = camera.layerCullDistances;
        int n = distances.Length;
        lua.luaA_pushint32(l, n);
        lua.luaA_createtable(l, n, 0);
        for (int k = 0; k < n; k++)
        {
            lua.luaA_pushfloat(l, distances[k]);
            if (lua.luaA_rawseti32(l, -2, k + 1) == 0)
                throw new InvalidOperationException("填充 System.Single 数组失败！" + k + "/" + n);
        }

        return 2;
    }

    // The engine keeps one distance per layer: a shorter list leaves the remaining layers at 0 (the far plane).
    [ScriptInstance] private static void SetLayerCullDistances(Camera camera, float[] distances) => camera.layerCullDistances = distances;

    [ScriptInstance] private static bool GetLayerCullSpherical(Camera camera) => camera.layerCullSpherical;

    [ScriptInstance] private static void SetLayerCullSpherical(Camera camera, bool spherical) => camera.layerCullSpherical = spherical;

    [ScriptInstance] private static RenderTexture? GetTargetTexture(Camera camera) => camera.targetTexture;

    [ScriptInstance] private static void SetTargetTexture(Camera camera, RenderTexture? texture) => camera.targetTexture = texture;

    [ScriptInstance] private static bool GetOrthographic(Camera camera) => camera.orthographic;

    [ScriptInstance] private static void SetOrthographic(Camera camera, bool orthographic) => camera.orthographic = orthographic;
}
