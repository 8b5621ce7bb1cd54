/*
 * Starts one group of tweens on a target in response to UI events and reports when they have
 * ended. The event handlers filter by trigger and pass a direction to Play, which collects the
 * tweens into mTweens, counts those of the group and hooks OnFinished to each before starting it.
 * OnFinished counts them down and runs the callbacks at zero. Separately, Update polls the same
 * tweens and can deactivate the target once they stop. The group operations also work on mTweens,
 * so they have nothing to act on before a play or after Update has cleared it.
 */
using System;
using System.Collections.Generic;
using AnimationOrTween;
using NimboEngine;

/// <summary>
/// Plays the tweens of one group on a target (and its children when asked) when a UI event arrives, or when
/// <see cref="Play"/> is called; <see cref="onFinished"/> runs once every tween it started has finished.
/// </summary>
public partial class UIPlayTween : OstraBehaviour
{
    /// <summary>
    /// Set only while a finish list runs. Being static, it is shared by all instances: one whose
    /// count reaches zero in that time does not run its own callbacks.
    /// </summary>
    public static UIPlayTween? current;

    public GameObject? tweenTarget;
    public int tweenGroup;
    public Trigger trigger = Trigger.OnClick;
    public Direction playDirection = Direction.Forward;
    public bool resetOnPlay;
    public bool resetIfDisabled;
    public EnableCondition ifDisabledOnPlay = EnableCondition.DoNothing;
    public DisableCondition disableWhenFinished = DisableCondition.DoNotDisable;
    public bool includeChildren;
    public List<EventDelegate> onFinished = new();
    public GameObject? eventReceiver;
    public string? callWhenFinished;

    /// <summary>The tweens the last play collected, in the order it found them.</summary>
    [NonSerialized]
    protected UITweener[]? mTweens;

    [NonSerialized]
    private bool mStarted;

    /// <summary>
    /// Tweens of the group started by the last play and not yet reported finished.
    /// </summary>
    [NonSerialized]
    private int mActive;

    [NonSerialized]
    private bool mActivated;

    protected override void Start()
    {
        mStarted = true;
        if (!tweenTarget)
            tweenTarget = gameObject;
    }

    protected override void OnEnable()
    {
        if (mStarted && UICamera.currentTouch != null)
        {
            if (trigger == Trigger.OnPress || trigger == Trigger.OnPressTrue)
                mActivated = ReferenceEquals(UICamera.currentTouch.pressed, gameObject);
        }
        UIToggle? toggle = GetComponent<UIToggle>();
        if (toggle)
            EventDelegate.Add(toggle!.onChange, OnToggle);
    }

    protected override void OnDisable()
    {
        UIToggle? toggle = GetComponent<UIToggle>();
        if (toggle)
            EventDelegate.Remove(toggle!.onChange, OnToggle);
    }

    private void OnHover(bool isOver)
    {
        // OnHover plays on both changes, while the True and False variants answer one.
        // OnHoverFalse passes false, so with Direction.Forward the tweens run backwards.
        if (enabled && (trigger == Trigger.OnHover || (trigger == Trigger.OnHoverTrue && isOver) || (trigger == Trigger.OnHoverFalse && !isOver)))
        {
            mActivated = isOver && trigger == Trigger.OnHover;
            Play(isOver);
        }
    }

    private void OnPress(bool isPressed)
    {
        if (enabled && (trigger == Trigger.OnPress || (trigger == Trigger.OnPressTrue && isPressed) || (trigger == Trigger.OnPressFalse && !isPressed)))
        {
            mActivated = isPressed && trigger == Trigger.OnPress;
            Play(isPressed);
        }
    }

    private void OnClick()
    {
        if (enabled && trigger == Trigger.OnClick)
            Play(true);
    }

    private void OnDoubleClick()
    {
        if (enabled && trigger == Trigger.OnDoubleClick)
            Play(true);
    }

    private void OnSelect(bool isSelected)
    {
        if (enabled && (trigger == Trigger.OnSelect || (trigger == Trigger.OnSelectTrue && isSelected) || (trigger == Trigger.OnSelectFalse && !isSelected)))
        {
            mActivated = isSelected && trigger == Trigger.OnSelect;
            Play(isSelected);
        }
    }

    private void OnToggle()
    {
        // The callback takes no argument, so the state is read from the toggle that is currently
        // notifying.
        if (!enabled || UIToggle.current == null)
            return;
        bool on = UIToggle.current.value;
        if (trigger == Trigger.OnActivate || (trigger == Trigger.OnActivateTrue && on) || (trigger == Trigger.OnActivateFalse && !on))
            Play(on);
    }

    protected override void Update()
    {
        if (disableWhenFinished != DisableCondition.DoNotDisable && mTweens != null)
        {
            bool isFinished = true;
            bool properDirection = true;
            foreach (UITweener tw in mTweens)
            {
                // Skipped tweens leave both flags true, so if none belongs to the group, the
                // target counts as finished and is deactivated.
                if (!tw || tw.tweenGroup != tweenGroup)
                    continue;
                if (tw.enabled)
                {
                    isFinished = false;
                    break;
                }
                // The two enums are compared by number, so their members must keep matching
                // values. One tween that ended in another direction is enough to keep the target
                // active.
                if ((int)tw.direction != (int)disableWhenFinished)
                    properDirection = false;
            }
            if (isFinished)
            {
                if (properDirection)
                    TesselTools.SetActive(tweenTarget, false);
                // Ends the polling until the next play, whether or not the target was deactivated.
                mTweens = null;
            }
        }
    }

    /// <summary>Plays the group's tweens forward (or back), from the start when asked.</summary>
    public void Play(bool forward)
    {
        mActive = 0;
        GameObject go = tweenTarget ? tweenTarget! : gameObject;
        if (!go.activeInHierarchy)
        {
            if (ifDisabledOnPlay != EnableCondition.EnableThenPlay)
                return;
            TesselTools.SetActive(go, true);
        }
        mTweens = includeChildren ? go.GetComponentsInChildren<UITweener>(true) : go.GetComponents<UITweener>();
        // With no tweens at all the target is deactivated at once if so configured, and the finish
        // callbacks do not run.
        if (mTweens.Length == 0)
        {
            if (disableWhenFinished != DisableCondition.DoNotDisable)
                TesselTools.SetActive(tweenTarget, false);
            return;
        }
        bool activated = false;
        // Reverse flips the request, so a hover-out passing false plays forward. Toggle ignores
        // the flag.
        if (playDirection == Direction.Reverse)
            forward = !forward;
        foreach (UITweener tw in mTweens)
        {
            if (tw.tweenGroup != tweenGroup)
                continue;
            if (!activated && !go.activeInHierarchy)
            {
                activated = true;
                TesselTools.SetActive(go, true);
            }
            ++mActive;
            if (playDirection == Direction.Toggle)
            {
                EventDelegate.Add(tw.onFinished, OnFinished, true);
                tw.Toggle();
            }
            else
            {
                // resetIfDisabled leaves a tween that is still enabled at its present position;
                // resetOnPlay resets it regardless.
                if (resetOnPlay || (resetIfDisabled && !tw.enabled))
                {
                    tw.Play(forward);
                    tw.ResetToBeginning();
                }
                EventDelegate.Add(tw.onFinished, OnFinished, true);
                tw.Play(forward);
            }
        }
    }

    private void OnFinished()
    {
        // With three tweens the count goes 2, 1, 0, and only the last call gets through.
        if (--mActive == 0 && current == null)
        {
            current = this;
            try
            {
                EventDelegate.Execute(onFinished);
                if (eventReceiver && !string.IsNullOrEmpty(callWhenFinished))
                    eventReceiver!.SendMessage(callWhenFinished!, SendMessageOptions.DontRequireReceiver);
                // The receiver gets one message and must be assigned again for another, while the
                // onFinished list stays in place.
                eventReceiver = null;
            }
            finally
            {
                // Runs even if a callback throws; a leftover value would block the finish
                // callbacks of every instance.
                current = null;
            }
        }
    }
}
