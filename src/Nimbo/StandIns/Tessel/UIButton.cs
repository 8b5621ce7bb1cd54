/*
 * Turns pointer messages into a colour state and click callbacks. UICamera sends OnHover, OnPress
 * and OnClick by name; the first two go through SetState, which records the state and starts a
 * fade that Update advances each frame. SetState, defaultColor and Start call Init first, so the
 * button can be set up from code before Start has run. While isEnabled is false, all three
 * messages are ignored.
 */
using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// A clickable widget: it tints its target widget for the normal, hover, pressed and disabled states and runs
/// <see cref="onClick"/> when clicked. It is enabled exactly while its collider is.
/// </summary>
public partial class UIButton : UIWidgetContainer
{
    public enum State
    {
        Normal,
        Hover,
        Pressed,
        Disabled,
    }

    /// <summary>The button being clicked while its handlers run.</summary>
    public static UIButton? current;

    public GameObject? tweenTarget;
    public Color hover = new(225f / 255f, 200f / 255f, 150f / 255f, 1f);
    public Color pressed = new(183f / 255f, 163f / 255f, 123f / 255f, 1f);
    public Color disabledColor = Color.grey;

    /// <summary>Seconds the colour takes to change; 0 changes at once.</summary>
    public float duration = 0.2f;

    public List<EventDelegate> onClick = new();

    [NonSerialized]
    private State mState = State.Normal;

    [NonSerialized]
    private UIWidget? mWidget;

    [NonSerialized]
    private Color mDefaultColor;

    [NonSerialized]
    private Color mStartColor, mTargetColor;

    /// <summary>
    /// Progress of the fade from 0 to 1; at 1 no fade is running and Update does nothing until
    /// SetState resets it.
    /// </summary>
    [NonSerialized]
    private float mFade = 1f;

    [NonSerialized]
    private bool mInitDone;

    public State state
    {
        get => mState;
        set => SetState(value, false);
    }

    /// <summary>Whether the button reacts: true while its collider is enabled (or it has none and is enabled).</summary>
    public bool isEnabled
    {
        get
        {
            if (!enabled)
                return false;
            Collider? c = GetComponent<Collider>();
            return !c || c!.enabled;
        }
        set
        {
            if (isEnabled == value)
                return;
            // With a collider only the collider is switched and the component is left as it is;
            // without one the component itself is switched.
            Collider? c = GetComponent<Collider>();
            if (c)
                c!.enabled = value;
            else
                enabled = value;
            SetState(value ? State.Normal : State.Disabled, false);
        }
    }

    public Color defaultColor
    {
        get
        {
            Init();
            return mDefaultColor;
        }
        set
        {
            Init();
            mDefaultColor = value;
            // In other states the new colour is only stored, and shows on the next return to
            // Normal.
            if (mState == State.Normal)
                SetState(State.Normal, true);
        }
    }

    /// <summary>Moves to the state, fading the colour unless immediate.</summary>
    public void SetState(State newState, bool immediate)
    {
        Init();
        mState = newState;
        if (!mWidget)
            return;
        Color to = newState switch
        {
            State.Hover => hover,
            State.Pressed => pressed,
            State.Disabled => disabledColor,
            _ => mDefaultColor,
        };
        // Starting from the colour on show keeps an interrupted fade from jumping.
        mStartColor = mWidget!.color;
        mTargetColor = to;
        if (immediate || duration <= 0f)
        {
            mFade = 1f;
            mWidget.color = to;
        }
        else
        {
            mFade = 0f;
        }
    }

    protected override void Start()
    {
        Init();
        if (!isEnabled)
            SetState(State.Disabled, true);
    }

    protected override void Update()
    {
        if (mFade >= 1f || !mWidget)
            return;
        // With duration 0.2 and frames of 0.05 seconds, mFade grows by 0.25 a frame and the fade
        // takes four frames.
        mFade = Mathf.Clamp01(mFade + RealTime.deltaTime / duration);
        mWidget!.color = Color.Lerp(mStartColor, mTargetColor, mFade);
    }

    protected virtual void OnHover(bool isOver)
    {
        if (isEnabled)
            SetState(isOver ? State.Hover : State.Normal, false);
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!isEnabled)
            return;
        // UICamera updates the touch's current object before it sends the release, so letting go
        // over this object returns to Hover and elsewhere to Normal.
        if (isPressed)
            SetState(State.Pressed, false);
        else if (UICamera.currentTouch != null && ReferenceEquals(UICamera.currentTouch.current, gameObject))
            SetState(State.Hover, false);
        else
            SetState(State.Normal, false);
    }

    protected virtual void OnClick()
    {
        if (current != null || !isEnabled)
            return;
        // The field is static, so it also blocks clicks raised on other buttons while these
        // handlers run; the finally clears it even when a handler throws, or later clicks would be
        // refused.
        current = this;
        try
        {
            EventDelegate.Execute(onClick);
        }
        finally
        {
            current = null;
        }
    }

    /// <summary>
    /// Reads the resting colour once, from tweenTarget or else this object; changing tweenTarget
    /// afterwards has no effect.
    /// </summary>
    private void Init()
    {
        if (mInitDone)
            return;
        mInitDone = true;
        GameObject target = tweenTarget ? tweenTarget! : gameObject;
        mWidget = target.GetComponent<UIWidget>();
        mDefaultColor = mWidget ? mWidget!.color : Color.white;
        mTargetColor = mDefaultColor;
    }
}
