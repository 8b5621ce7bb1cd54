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

    public static float timeLimited
    {
        get
        {
            Spawn();
            return mRealTimeLimited;
        }
    }

    private static void Spawn()
    {
        if (mInst)
            return;
        var go = new GameObject("_RealTime");
        DontDestroyOnLoad(go);
        mInst = go.AddComponent<RealTime>();
        mRealTimeLimited = time;
    }

    protected override void Update()
    {
        float delta = Math.Clamp(Time.unscaledDeltaTime, 0f, 1f);
        mRealTimeLimited += Math.Min(delta, LimitedDelta);
    }
}
