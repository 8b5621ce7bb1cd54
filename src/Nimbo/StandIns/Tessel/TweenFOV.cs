/*
 * Drives the field of view of the camera on the same object, with value as the one path for both
 * the steps and the endpoints.
 */
using System;
using NimboEngine;

/// <summary>Tweens a camera's field of view.</summary>
[RequireComponent(typeof(Camera))]
public partial class TweenFOV : UITweener
{
    public float from = 45f;
    public float to = 45f;

    [NonSerialized]
    private Camera? mCam;

    public Camera cachedCamera => mCam ??= GetComponent<Camera>()!;

    public float value
    {
        get => cachedCamera.fieldOfView;
        set => cachedCamera.fieldOfView = value;
    }

    /// <summary>
    /// The factor is not clamped here: from 45 to 60, a factor of 0.5 gives 52.5 and one of 1.2
    /// overshoots to 63.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public static TweenFOV Begin(GameObject go, float duration, float to)
    {
        TweenFOV comp = Begin<TweenFOV>(go, duration);
        comp.from = comp.value;
        comp.to = to;
        comp.EndNowIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
