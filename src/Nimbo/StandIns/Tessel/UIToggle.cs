using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// A check box or, with a <see cref="group"/>, one of a set of radio options: turning one of a group on turns the
/// others off. The active sprite shows the state by its alpha; <see cref="onChange"/> runs on every change.
/// </summary>
public partial class UIToggle : UIWidgetContainer
{
    public delegate bool Validate(bool choice);

    /// <summary>Every enabled toggle, for the group switch.</summary>
    public static readonly List<UIToggle> list = new();

    /// <summary>The toggle whose change list is running.</summary>
    public static UIToggle? current;

    public int group;
    public UIWidget? activeSprite;
    public bool invertSpriteState;
    public bool startsActive;
    public bool instantTween;
    public bool optionCanBeNone;
    public List<EventDelegate> onChange = new();
    public Validate? validator;

    [NonSerialized]
    private bool mIsActive = true;

    [NonSerialized]
    private bool mStarted;

    /// <summary>
    /// The state. Turning off the one active option of a group is refused unless the group may have none.
    /// </summary>
    public bool value
    {
        get => mStarted ? mIsActive : startsActive;
        set
        {
            if (!mStarted)
                startsActive = value;
            else if (group == 0 || value || optionCanBeNone || !mStarted)
                Set(value, true);
        }
    }

    public bool isColliderEnabled
    {
        get
        {
            Collider? c = GetComponent<Collider>();
            return c == null || c.enabled;
        }
    }

    /// <summary>The option of the group that is on, or null.</summary>
    public static UIToggle? GetActiveToggle(int group)
    {
        foreach (UIToggle t in list)
            if (t && t.group == group && t.mIsActive)
                return t;
        return null;
    }

    protected override void OnEnable() => list.Add(this);

    protected override void OnDisable() => list.Remove(this);

    protected override void Start()
    {
        if (mStarted)
            return;
        mIsActive = !startsActive;
        mStarted = true;
        bool instant = instantTween;
        instantTween = true;
        Set(startsActive, true);
        instantTween = instant;
    }

    private void OnClick()
    {
        if (enabled && isColliderEnabled && UICamera.currentTouchID != -2)
            value = !value;
    }

    public void Set(bool state) => Set(state, true);

    /// <summary>Sets the state; the others of the group go off first; the change list runs when asked.</summary>
    public void Set(bool state, bool notify)
    {
        if (validator != null && !validator(state))
            return;
        if (!mStarted)
        {
            mIsActive = state;
            startsActive = state;
            if (activeSprite)
                activeSprite!.alpha = SpriteAlpha(state);
        }
        else if (mIsActive != state)
        {
            if (group != 0 && state)
            {
                for (int i = 0, imax = list.Count; i < imax;)
                {
                    UIToggle cb = list[i];
                    if (!ReferenceEquals(cb, this) && cb.group == group)
                        cb.Set(false);
                    if (list.Count != imax)
                    {
                        imax = list.Count;
                        i = 0;
                    }
                    else
                    {
                        ++i;
                    }
                }
            }
            mIsActive = state;
            if (activeSprite)
            {
                if (instantTween || !isActiveAndEnabled)
                    activeSprite!.alpha = SpriteAlpha(mIsActive);
                else
                    TweenAlpha.Begin(activeSprite!.gameObject, 0.15f, SpriteAlpha(mIsActive));
            }
            if (notify && current == null)
            {
                UIToggle? before = current;
                current = this;
                try
                {
                    EventDelegate.Execute(onChange);
                }
                finally
                {
                    current = before;
                }
            }
        }
    }

    private float SpriteAlpha(bool on) => invertSpriteState ? (on ? 0f : 1f) : (on ? 1f : 0f);
}
