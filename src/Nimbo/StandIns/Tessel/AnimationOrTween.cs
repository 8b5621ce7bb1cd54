namespace AnimationOrTween;

/// <summary>Which way an animation or tween plays: forward, backward, or the opposite of where it stands.</summary>
public enum Direction
{
    Reverse = -1,
    Toggle = 0,
    Forward = 1,
}

/// <summary>The UI event that starts a play-tween.</summary>
public enum Trigger
{
    OnClick,
    OnHover,
    OnPress,
    OnHoverTrue,
    OnHoverFalse,
    OnPressTrue,
    OnPressFalse,
    OnActivate,
    OnActivateTrue,
    OnActivateFalse,
    OnDoubleClick,
    OnSelect,
    OnSelectTrue,
    OnSelectFalse,
}

/// <summary>What a play-tween does when its target is inactive as it starts.</summary>
public enum EnableCondition
{
    DoNothing = 0,
    EnableThenPlay,
    IgnoreDisabledState,
}

/// <summary>When a play-tween switches its target off after the tweens end.</summary>
public enum DisableCondition
{
    DisableAfterReverse = -1,
    DoNotDisable = 0,
    DisableAfterForward = 1,
}
