using System;
using System.Collections;
using System.Collections.Generic;
using NimboEngine;
using Random = NimboEngine.Random;

/// <summary>Jitters the camera on its own object for a while when a script asks for it.</summary>
public sealed class ScreenShake : OstraBehaviour
{
    /// <summary>A shake component for code that wants one at hand; nothing of the system sets or reads it.</summary>
    public static ScreenShake? instance;

    public Camera? mCamera;

    /// <summary>One shake under way: what is left of it and where it found the camera.</summary>
    private struct Shake
    {
        public Transform Camera;
        public Vector3 Before;
        public float TimeLeft, Delta, Frames, FrameTime;
        public int SteppedFrame;
    }

    // The shakes under way, stepped by one routine that runs from the start: a shake makes no routine, iterator
    // or list of its own.
    private readonly List<Shake> shakes = new(4);
    private bool stepping;

    protected override void Start()
    {
        mCamera = GetComponent<Camera>();
        StartStepping();
    }

    /// <summary>
    /// Shakes for <paramref name="shakeTime"/> seconds, moving x and y by up to <paramref name="shakeDelta"/> every
    /// <paramref name="shakeFrame"/> frames of 0.033 s. Every call runs a shake of its own; each puts the camera back
    /// where it found it when it ends. Its first step is taken at once, the others once a frame after the Update
    /// calls; the shakes end unfinished when the object is deactivated or the component destroyed.
    /// </summary>
    public void StartShake(float shakeTime, float shakeDelta, float shakeFrame)
    {
        if (!mCamera)
            throw new InvalidOperationException("ScreenShake.StartShake: '" + name + "' has no camera (yet)");
        if (!stepping && !StartStepping())
            return;
        Transform t = mCamera!.transform;
        var shake = new Shake { Camera = t, Before = t.position, TimeLeft = shakeTime, Delta = shakeDelta, Frames = shakeFrame };
        if (Step(ref shake))
            shakes.Add(shake);
    }

    // After a deactivation ended the routine, the next start or shake begins another.
    private bool StartStepping()
    {
        shakes.Clear();
        stepping = StartCoroutine(StepShakes()) != null;
        return stepping;
    }

    private IEnumerator StepShakes()
    {
        try
        {
            while (true)
            {
                int frame = Time.frameCount;
                int kept = 0;
                for (int i = 0; i < shakes.Count; i++)
                {
                    Shake shake = shakes[i];
                    // A shake started this frame has taken this frame's step.
                    if (shake.SteppedFrame == frame || Step(ref shake))
                        shakes[kept++] = shake;
                }
                shakes.RemoveRange(kept, shakes.Count - kept);
                yield return null;
            }
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>One frame of a shake; false once it has ended and put the camera back.</summary>
    private static bool Step(ref Shake shake)
    {
        shake.SteppedFrame = Time.frameCount;
        float dt = Time.deltaTime;
        shake.TimeLeft -= dt;
        if (shake.TimeLeft < 0f)
        {
            shake.Camera.position = shake.Before;
            return false;
        }
        shake.FrameTime += dt;
        if (shake.FrameTime > shake.Frames * 0.033)
        {
            shake.FrameTime = 0f;
            float u1 = Random.value;
            float u2 = Random.value;
            shake.Camera.position = new Vector3(shake.Before.x + shake.Delta * (2f * u1 - 1f),
                shake.Before.y + shake.Delta * (2f * u2 - 1f), shake.Before.z);
        }
        return true;
    }
}
