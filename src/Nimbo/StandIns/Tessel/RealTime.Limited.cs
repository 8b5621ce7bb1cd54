using System;
using NimboEngine;

/// <summary>
/// A clock that runs with real time but never more than a tenth of a second per frame, so that a long frame or
/// a pause does not make timed reveals jump.
/// </summary>
public partial class RealTime
{
    public const float LimitedDelta = 0.1f;

    private static RealTime? mInst;
    private static float mRealTimeLimited;
    private static int mLimitedFrame = -1;

    public static float timeLimited
    {
        get
        {
            Spawn();
            Advance();
            return mRealTimeLimited;
        }
    }

    /// <summary>
    /// Adds this frame's step once, whoever comes first: the clock's own update or a reader earlier in the frame
    /// (a clock made during a frame has its first update only in a later one).
    /// </summary>
    private static void Advance()
    {
        int frame = Time.frameCount;
        if (frame == mLimitedFrame)
            return;
        mLimitedFrame = frame;
        float delta = Math.Clamp(Time.unscaledDeltaTime, 0f, 1f);
        mRealTimeLimited += Math.Min(delta, LimitedDelta);
    }

    private static void Spawn()
    {
        if (mInst)
            return;
        var go = new GameObject("_RealTime");
        DontDestroyOnLoad(go);
        mInst = go.AddComponent<RealTime>();
        mRealTimeLimited = time;
        mLimitedFrame = Time.frameCount;
    }

    protected override void Update() => Advance();
}
