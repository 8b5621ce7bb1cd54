using System;
using System.Collections.Generic;
using NimboEngine;

namespace Assets.Script.Utils;

/// <summary>Fits an orthographic light camera around what its shadows must cover.</summary>
public static class ShadowUtils
{
    // Scratch space of both fits, made once; the fits are not re-entrant.
    private static readonly List<Vector4> _vList = new(8);
    private static readonly Vector4[] Points = new Vector4[8];

    /// <summary>
    /// Fits the light camera to the main camera's view from 5 units in front of it up to
    /// <paramref name="shadowDis"/>; the light keeps its direction.
    /// </summary>
    public static void SetLightCamera(Camera mainCamera, Camera lightCamera, float shadowDis)
    {
        float t = MathF.Tan(mainCamera.fieldOfView / 180f * 3.1415927f * 0.5f);
        float h = t * shadowDis;
        float w = h * mainCamera.aspect;
        float d = shadowDis;
        Matrix4x4 toWorld = mainCamera.transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++)
            Points[i] = toWorld * new Vector4(0f, 0f, 5f, 1f);
        Points[4] = toWorld * new Vector4(-w, h, d, 1f);
        Points[5] = toWorld * new Vector4(w, h, d, 1f);
        Points[6] = toWorld * new Vector4(-w, -h, d, 1f);
        Points[7] = toWorld * new Vector4(w, -h, d, 1f);
        Vector4 nearSum = Points[0] + Points[1] + Points[2] + Points[3];
        Vector4 farSum = Points[4] + Points[5] + Points[6] + Points[7];
        Vector4 centre = (nearSum / 4f + farSum / 4f) / 2f;
        lightCamera.transform.position = new Vector3(centre.x, centre.y, centre.z);
        CommonFit(lightCamera);
    }

    /// <summary>Fits the light camera to an axis-aligned box, centred on it.</summary>
    public static void SetLightCamera(Bounds b, Camera lightCamera)
    {
        lightCamera.transform.position = b.center;
        Vector3 min = b.min, max = b.max;
        int k = 0;
        for (int x = 0; x < 2; x++)
            for (int y = 0; y < 2; y++)
                for (int z = 0; z < 2; z++)
                    Points[k++] = new Vector4(x == 0 ? min.x : max.x, y == 0 ? min.y : max.y, z == 0 ? min.z : max.z, 1f);
        CommonFit(lightCamera);
    }

    private static void CommonFit(Camera lightCamera)
    {
        Transform t = lightCamera.transform;
        Matrix4x4 toLight = t.worldToLocalMatrix;
        _vList.Clear();
        foreach (Vector4 p in Points)
            _vList.Add(toLight * p);
        float x = -3.4028235e38f, y = -3.4028235e38f, zmin = 3.4028235e38f, zmax = -3.4028235e38f;
        foreach (Vector4 p in _vList)
        {
            x = Math.Max(x, Math.Abs(p.x));
            y = Math.Max(y, Math.Abs(p.y));
            zmin = Math.Min(zmin, p.z);
            zmax = Math.Max(zmax, p.z);
        }
        if (zmin < 0f)
        {
            t.position = t.position + -t.forward.normalized * Math.Abs(zmin);
            zmax -= zmin;
        }
        lightCamera.orthographic = true;
        // Points that all lie on the light's horizontal plane leave no height to divide by; the aspect then stays.
        if (y > 0f)
            lightCamera.aspect = x / y;
        lightCamera.orthographicSize = y;
        lightCamera.nearClipPlane = 0f;
        lightCamera.farClipPlane = Math.Abs(zmax);
    }
}
