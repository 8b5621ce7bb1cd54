using System;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>Augmented reality; the desktop has none, so no session ever starts and no plane is found.</summary>
public class VxARCore
{
    public static Vector3 AROffset = Vector3.zero;

    public static VxARCore? Inst;

    /// <summary>Screen position of a tapped plane; never raised here.</summary>
    public Action<float, float, float>? OnPlaneClick;

    public bool sessionStarted;

    public static VxARCore Instance() => Inst ??= new VxARCore();

    public static bool IsSupportAR() => false;

    public void StartAR()
    {
    }

    public void StopAR()
    {
    }

    public void PlaneDetectionON()
    {
    }

    public void PlaneDetectionOFF()
    {
    }

    public bool IsSessionStarted() => sessionStarted;

    public int GetDetectedPlaneNum() => 0;

    public void CallOnPlaneClick(Vector2 screenpos)
    {
    }

    public void GetCameraPose(out Vector3 localpos, out Quaternion localrot, out Matrix4x4 projectionMatrix)
    {
        localpos = Vector3.zero;
        localrot = Quaternion.identity;
        projectionMatrix = Matrix4x4.identity;
    }
}
