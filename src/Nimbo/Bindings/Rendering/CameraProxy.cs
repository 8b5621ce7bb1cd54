/*
 * Exposes a camera's settings and point conversions to scripts as thin static wrappers that keep
 * no state of their own. Each call passes the camera through Live before touching it, then reads
 * or writes one property or forwards one conversion. GetLayerCullDistances differs: it works on
 * the Lua stack directly, because it returns two results, a count and a table. Textures go through
 * LiveOrNull instead, since having none is a valid setting.
 */
using System;
using NimboEngine;
using RuVev.Lua;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Camera": clear mode, projection, culling, target texture and point conversions.</summary>
[ScriptClass(typeof(Camera))]
public static partial class CameraProxy
{
    [ScriptInstance] private static CameraClearFlags GetClearFlags(Camera camera) => Live(camera).clearFlags;

    [ScriptInstance] private static void SetClearFlags(Camera camera, CameraClearFlags mode) => Live(camera).clearFlags = mode;

    [ScriptInstance] private static float GetOrthographicSize(Camera camera) => Live(camera).orthographicSize;

    [ScriptInstance] private static void SetOrthographicSize(Camera camera, float size) => Live(camera).orthographicSize = size;

    [ScriptInstance] private static float GetNearClipPlane(Camera camera) => Live(camera).nearClipPlane;

    [ScriptInstance] private static void SetNearClipPlane(Camera camera, float distance) => Live(camera).nearClipPlane = distance;

    [ScriptInstance] private static float GetFarClipPlane(Camera camera) => Live(camera).farClipPlane;

    [ScriptInstance] private static void SetFarClipPlane(Camera camera, float distance) => Live(camera).farClipPlane = distance;

    [ScriptInstance] private static float GetFieldOfView(Camera camera) => Live(camera).fieldOfView;

    [ScriptInstance] private static void SetFieldOfView(Camera camera, float degrees) => Live(camera).fieldOfView = degrees;

    [ScriptInstance] private static Vector3 WorldToScreenPoint(Camera camera, Vector3 point) => Live(camera).WorldToScreenPoint(point);

    /// <summary>
    /// The z of point is the distance in front of the camera, in world units, so x and y alone do
    /// not fix the result.
    /// </summary>
    [ScriptInstance] private static Vector3 ScreenToWorldPoint(Camera camera, Vector3 point) => Live(camera).ScreenToWorldPoint(point);

    [ScriptInstance] private static Vector3 WorldToViewportPoint(Camera camera, Vector3 point) => Live(camera).WorldToViewportPoint(point);

    [ScriptInstance] private static Color GetBackgroundColor(Camera camera) => Live(camera).backgroundColor;

    [ScriptInstance] private static void SetBackgroundColor(Camera camera, Color colour) => Live(camera).backgroundColor = colour;

    [ScriptInstance] private static int GetPixelWidth(Camera camera) => Live(camera).pixelWidth;

    [ScriptInstance] private static int GetPixelHeight(Camera camera) => Live(camera).pixelHeight;

    [ScriptInstance] private static int GetCullingMask(Camera camera) => Live(camera).cullingMask;

    [ScriptInstance] private static void SetCullingMask(Camera camera, int mask) => Live(camera).cullingMask = mask;

    [ScriptInstance] private static float GetDepth(Camera camera) => Live(camera).depth;

    [ScriptInstance] private static void SetDepth(Camera camera, float depth) => Live(camera).depth = depth;

    /// <summary>The count, then a table of the distances at keys 1 to n, in layer order.</summary>
    [ScriptSignature("none", "2: int32 count, table of number")]
    [ScriptInstance, HandWritten]
    private static int GetLayerCullDistances(IntPtr l)
    {
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        // Argument 1 is the camera; a null from CheckObject becomes an exception here, before Live
        // runs or anything is pushed.
        Camera camera = Live(ProxyHelper.CheckObject<Camera>(l, 1) ?? throw new NullReferenceException("no camera"));
#pragma warning restore CA2201
        // Read once into a local, so the count and the table describe the same array.
        float[] distances = camera.layerCullDistances;
        int n = distances.Length;
        // Pushed before the table because Lua returns results in push order, making the count the
        // first one.
        lua.luaA_pushint32(l, n);
        // Reserves n array slots and no hash slots, as the keys are exactly 1 to n.
        lua.luaA_createtable(l, n, 0);
        // Shifts C# indexes to Lua keys: with n = 3, k runs 0, 1, 2 and fills keys 1, 2, 3. An
        // empty array leaves an empty table.
        for (int k = 0; k < n; k++)
        {
            lua.luaA_pushfloat(l, distances[k]);
            // The pushed number is on top, so the table sits at -2; storing pops the number and
            // leaves the table on top for the next round. A result of 0 stops the call, and the
            // message gives the zero-based k.
            if (lua.luaA_rawseti32(l, -2, k + 1) == 0)
                throw new InvalidOperationException("填充 System.Single 数组失败！" + k + "/" + n);
        }

        // Tells Lua to take the top two stack values, the count and the table.
        return 2;
    }

    // The engine keeps one distance per layer: a shorter list leaves the remaining layers at 0 (the far plane).
    [ScriptInstance] private static void SetLayerCullDistances(Camera camera, float[] distances) => Live(camera).layerCullDistances = distances;

    [ScriptInstance] private static bool GetLayerCullSpherical(Camera camera) => Live(camera).layerCullSpherical;

    [ScriptInstance] private static void SetLayerCullSpherical(Camera camera, bool spherical) => Live(camera).layerCullSpherical = spherical;

    [ScriptInstance] private static RenderTexture? GetTargetTexture(Camera camera) => Live(camera).targetTexture;

    /// <summary>
    /// Nil is accepted and clears the target texture, whereas a nil camera fails the call.
    /// </summary>
    [ScriptInstance] private static void SetTargetTexture(Camera camera, RenderTexture? texture) => Live(camera).targetTexture = LiveOrNull(texture);

    [ScriptInstance] private static bool GetOrthographic(Camera camera) => Live(camera).orthographic;

    [ScriptInstance] private static void SetOrthographic(Camera camera, bool orthographic) => Live(camera).orthographic = orthographic;
}
