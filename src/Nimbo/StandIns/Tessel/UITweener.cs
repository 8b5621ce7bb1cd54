using System;
using System.Collections.Generic;
using AnimationOrTween;
using NimboEngine;

/// <summary>
/// Base of the tweens: after <see cref="delay"/> the factor runs from 0 to 1 over <see cref="duration"/>
/// (backwards when played in reverse), once, looping or ping-ponging, eased by <see cref="method"/>; each step
/// samples the subclass's value at the eased factor. A tween that plays once disables itself at its end and runs
/// <see cref="onFinished"/> with itself as <see cref="current"/>.
/// </summary>
public abstract partial class UITweener : OstraBehaviour
{
    public enum Method
    {
        Linear,
        EaseIn,
        EaseOut,
        EaseInOut,
        BounceIn,
        BounceOut,
    }

    public enum Style
    {
        Once,
        Loop,
        PingPong,
    }

    /// <summary>The tween whose finish list is running.</summary>
    public static UITweener? current;

    public Method method = Method.Linear;

    /// <summary>Shapes the eased factor once more; the default is the identity line, and null skips it.</summary>
    public AnimationCurve? animationCurve = LinearCurve();
    public Style style = Style.Once;
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    public int tweenGroup;
    public List<EventDelegate> onFinished = new();
    public GameObject? eventReceiver;
    public string? callWhenFinished;

    [NonSerialized]
    private bool mStarted;

    [NonSerialized]
    private float mStartTime;

    [NonSerialized]
    private float mDuration;

    [NonSerialized]
    private float mAmountPerDelta = 1000f;

    [NonSerialized]
    private float mFactor;

    [NonSerialized]
    private List<EventDelegate>? mTemp;

    /// <summary>Factor change per second, its sign the direction; a zero duration goes forward at once.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f)
                return 1000f;
            if (mDuration != duration)
            {
                mDuration = duration;
                mAmountPerDelta = Mathf.Abs(1f / duration) * Mathf.Sign(mAmountPerDelta);
            }
            return mAmountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = Mathf.Clamp01(value);
    }

    public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    /// <summary>Whether the tween has taken its start time (it has begun counting its delay).</summary>
    public bool started => mStarted;

    protected override void Start() => DoUpdate();

    protected override void Update() => DoUpdate();

    protected override void OnDisable() => mStarted = false;

    /// <summary>One frame's step: delay, factor, style, and the finish of a tween that plays once.</summary>
    protected void DoUpdate()
    {
        float delta = ignoreTimeScale ? RealTime.deltaTime : Time.deltaTime;
        float time = ignoreTimeScale ? RealTime.time : Time.time;
        if (!mStarted)
        {
            delta = 0f;
            mStarted = true;
            mStartTime = time + delay;
        }
        if (time < mStartTime)
            return;
        mFactor += duration == 0f ? 1f : amountPerDelta * delta;
        if (style == Style.Loop)
        {
            if (mFactor > 1f)
                mFactor -= Mathf.Floor(mFactor);
        }
        else if (style == Style.PingPong)
        {
            if (mFactor > 1f)
            {
                mFactor = 1f - (mFactor - Mathf.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0f)
            {
                mFactor = -mFactor;
                mFactor -= Mathf.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }
        // Only a tween that plays once ends; any other style value keeps running.
        if (style == Style.Once && (duration == 0f || mFactor > 1f || mFactor < 0f))
        {
            mFactor = Mathf.Clamp01(mFactor);
            Sample(mFactor, true);
            enabled = false;
            if (!ReferenceEquals(current, this))
            {
                UITweener? before = current;
                current = this;
                try
                {
                    RunFinished();
                    if (eventReceiver && !string.IsNullOrEmpty(callWhenFinished))
                        eventReceiver!.SendMessage(callWhenFinished!, this, SendMessageOptions.DontRequireReceiver);
                }
                finally
                {
                    current = before;
                }
            }
        }
        else
        {
            Sample(mFactor, false);
        }
    }

    /// <summary>Runs the finish list; one-shot entries go, the others stay for the next finish.</summary>
    private void RunFinished()
    {
        if (onFinished == null)
            return;
        mTemp = onFinished;
        onFinished = new List<EventDelegate>();
        try
        {
            EventDelegate.Execute(mTemp);
        }
        finally
        {
            foreach (EventDelegate ed in mTemp)
                if (ed != null && !ed.oneShot)
                    EventDelegate.Add(onFinished, ed, ed.oneShot);
            mTemp = null;
        }
    }

    public void SetOnFinished(EventDelegate.Callback del) => EventDelegate.Set(onFinished, del);

    public void SetOnFinished(EventDelegate del) => EventDelegate.Set(onFinished, del);

    public void AddOnFinished(EventDelegate.Callback del) => EventDelegate.Add(onFinished, del);

    public void AddOnFinished(EventDelegate del) => EventDelegate.Add(onFinished, del);

    public void RemoveOnFinished(EventDelegate del)
    {
        onFinished?.Remove(del);
        mTemp?.Remove(del);
    }

    /// <summary>Applies the value at factor (0..1), eased by the method.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float val = Mathf.Clamp01(factor);
        switch (method)
        {
            case Method.EaseIn:
                val = 1f - Mathf.Sin(0.5f * Mathf.PI * (1f - val));
                if (steeperCurves)
                    val *= val;
                break;
            case Method.EaseOut:
                val = Mathf.Sin(0.5f * Mathf.PI * val);
                if (steeperCurves)
                {
                    val = 1f - val;
                    val = 1f - val * val;
                }
                break;
            case Method.EaseInOut:
                const float pi2 = Mathf.PI * 2f;
                val -= Mathf.Sin(val * pi2) / pi2;
                if (steeperCurves)
                {
                    val = val * 2f - 1f;
                    float sign = Mathf.Sign(val);
                    val = 1f - Mathf.Abs(val);
                    val = 1f - val * val;
                    val = sign * val * 0.5f + 0.5f;
                }
                break;
            case Method.BounceIn:
                val = BounceLogic(val);
                break;
            case Method.BounceOut:
                val = 1f - BounceLogic(1f - val);
                break;
        }
        OnUpdate(animationCurve is not null ? animationCurve.Evaluate(val) : val, isFinished);
    }

    private static AnimationCurve LinearCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    private static float BounceLogic(float val)
    {
        if (val < 0.363636f)
            return 7.5685f * val * val;
        if (val < 0.727272f)
        {
            val -= 0.545454f;
            return 7.5625f * val * val + 0.75f;
        }
        if (val < 0.90909f)
        {
            val -= 0.818181f;
            return 7.5625f * val * val + 0.9375f;
        }
        val -= 0.9545454f;
        return 7.5625f * val * val + 0.984375f;
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays from where the factor stands, forward or back; a disabled tween starts anew.</summary>
    public virtual void Play(bool forward)
    {
        mAmountPerDelta = Mathf.Abs(amountPerDelta);
        if (!forward)
            mAmountPerDelta = -mAmountPerDelta;
        if (!enabled)
        {
            enabled = true;
            mStarted = false;
        }
        DoUpdate();
    }

    /// <summary>Goes back to the start of the current direction (factor 0 forward, 1 in reverse).</summary>
    public void ResetToBeginning()
    {
        mStarted = false;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    /// <summary>Jumps to the end: the factor becomes 1 and the end value is applied.</summary>
    public void SetToEnd()
    {
        mStarted = true;
        mFactor = 1f;
        Sample(1f, true);
    }

    /// <summary>Turns round: plays back from where it stands, or forward from the start.</summary>
    public void Toggle()
    {
        if (mFactor > 0f)
            mAmountPerDelta = -amountPerDelta;
        else
            mAmountPerDelta = Mathf.Abs(amountPerDelta);
        enabled = true;
    }

    /// <summary>Applies the value for the eased factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>
    /// The tween of type T on go with group 0 (added when there is none), set to play once over duration from its
    /// start; its easing, delay, time source, group and finish list are kept.
    /// </summary>
    public static T Begin<T>(GameObject go, float duration) where T : UITweener
    {
        T? comp = go.GetComponent<T>();
        if (comp && comp!.tweenGroup != 0)
        {
            comp = null;
            foreach (T c in go.GetComponents<T>())
            {
                if (c && c.tweenGroup == 0)
                {
                    comp = c;
                    break;
                }
            }
        }
        if (!comp)
            comp = go.AddComponent<T>();
        comp!.mStarted = false;
        comp.mFactor = 0f;
        comp.duration = duration;
        comp.mDuration = duration;
        comp.mAmountPerDelta = duration > 0f ? Mathf.Abs(1f / duration) : 1000f;
        comp.style = Style.Once;
        comp.animationCurve = LinearCurve();
        comp.eventReceiver = null;
        comp.callWhenFinished = null;
        comp.enabled = true;
        return comp;
    }

    /// <summary>Ends a tween begun with no duration at once: its end value applied and the tween switched off.</summary>
    protected void EndNowIfInstant(float duration)
    {
        if (duration <= 0f)
        {
            Sample(1f, true);
            enabled = false;
        }
    }

    /// <summary>
    /// Has the table above this object lay out again, found once into table; false when there is none, so the
    /// caller can stop asking.
    /// </summary>
    protected bool RepositionTableAbove(ref UITable? table)
    {
        if (!table)
        {
            table = TesselTools.FindInParents<UITable>(gameObject);
            if (!table)
                return false;
        }
        table!.repositionNow = true;
        return true;
    }

    public virtual void SetStartToCurrentValue()
    {
    }

    public virtual void SetEndToCurrentValue()
    {
    }
}
