/*
 * Stores lens values beside a transform and, when Apply is called, writes both once to the given
 * camera; later changes here need another call.
 */
using System;
using NimboEngine;

namespace EditorSupport;

/// <summary>A placed camera pose with lens settings that scripts copy onto a real camera.</summary>
public class VirtualCamera : OstraBehaviour
{
    public float OrthographicSize = 5f;
    public float NearClipPlane = 0.03f;
    public float FarClipPlane = 100f;
    public bool Orthographic = true;
    public float FieldOfView = 30f;

    public void Apply(Transform cameraTrans, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(cameraTrans);
        ArgumentNullException.ThrowIfNull(camera);
        Transform own = transform;
        // World pose, so the target may hang under any parent.
        cameraTrans.position = own.position;
        cameraTrans.rotation = own.rotation;
        // Size and field of view are both copied, whichever projection is chosen.
        camera.orthographicSize = OrthographicSize;
        camera.nearClipPlane = NearClipPlane;
        camera.farClipPlane = FarClipPlane;
        camera.orthographic = Orthographic;
        camera.fieldOfView = FieldOfView;
    }
}
