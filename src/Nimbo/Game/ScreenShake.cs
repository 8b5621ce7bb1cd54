using System;
using System.Collections;
using NimboEngine;
using Random = NimboEngine.Random;

/// <summary>Jitters the camera on its own object for a while when a script asks for it.</summary>
public sealed class ScreenShake : OstraBehaviour
{
    /// <summary>A shake component for code that wants one at hand; nothing of the system sets or reads it.</summary>
    public static ScreenShake? instance;

    public Camera? mCamera;

    protected override void Start() => mCamera = GetComponent<Camera>();

    /// <summary>
    /// Shakes for <paramref name="shakeTime"/> seconds, moving x and y by up to <paramref name="shakeDelta"/> every
    /// <paramref name="shakeFrame"/> frames of 0.033 s. Every call runs a shake of its own; each puts the camera back
    /// where it found it when it ends.
    /// </summary>
    public void StartShake(float shakeTime, float shakeDelta, float shakeFrame)
    {
        if (!mCamera)
            throw new InvalidOperationException("ScreenShake.StartShake: '" + name + "' has no camera (yet)");
        StartCoroutine(_StartShake(shakeTime, shakeDelta, shakeFrame));
    }

    private IEnumerator _StartShake(float shakeTime, float shakeDelta, float shakeFrame)
    {
        float frameTime = 0f;
        Transform t = mCamera!.transform;
        Vector3 beforeCameraPos = t.position;
        while (true)
        {
            float dt = Time.deltaTime;
            shakeTime -= dt;
            if (shakeTime < 0f)
            {
                t.position = beforeCameraPos;
                yield break;
            }
            frameTime += dt;
            if (frameTime > shakeFrame * 0.033)
            {
                frameTime = 0f;
                float u1 = Random.value;
                float u2 = Random.value;
                t.position = new Vector3(beforeCameraPos.x + shakeDelta * (2f * u1 - 1f),
                    beforeCameraPos.y + shakeDelta * (2f * u2 - 1f), beforeCameraPos.z);
            }
            yield return null;
        }
    }
}
