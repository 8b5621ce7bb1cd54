using NimboEngine;

/// <summary>
/// Plays its clip through the UI audio source when its object receives the chosen UI event (or on enable or
/// disable). A disabled button on the same object keeps it quiet.
/// </summary>
public class UIPlaySound : OstraBehaviour
{
    public enum Trigger
    {
        OnClick,
        OnMouseOver,
        OnMouseOut,
        OnPress,
        OnRelease,
        Custom,
        OnEnable,
        OnDisable,
    }

    public AudioClip? audioClip;
    public Trigger trigger = Trigger.OnClick;
    public float volume = 1f;
    public float pitch = 1f;

    private bool mIsOver;

    private bool canPlay
    {
        get
        {
            if (!enabled)
                return false;
            UIButton? btn = GetComponent<UIButton>();
            return !btn || btn!.isEnabled;
        }
    }

    protected override void OnEnable()
    {
        if (trigger == Trigger.OnEnable)
            Play();
    }

    protected override void OnDisable()
    {
        if (trigger == Trigger.OnDisable)
            Play();
    }

    private void OnHover(bool isOver)
    {
        if (trigger == Trigger.OnMouseOver)
        {
            // Hover arrives again when a touch moves within the object; only the change sounds.
            if (mIsOver == isOver)
                return;
            mIsOver = isOver;
        }
        if (canPlay && ((isOver && trigger == Trigger.OnMouseOver) || (!isOver && trigger == Trigger.OnMouseOut)))
            Play();
    }

    private void OnPress(bool isPressed)
    {
        if (trigger == Trigger.OnPress)
        {
            if (mIsOver == isPressed)
                return;
            mIsOver = isPressed;
        }
        if (canPlay && ((isPressed && trigger == Trigger.OnPress) || (!isPressed && trigger == Trigger.OnRelease)))
            Play();
    }

    private void OnClick()
    {
        if (canPlay && trigger == Trigger.OnClick)
            Play();
    }

    private void OnSelect(bool isSelected)
    {
        if (canPlay && !isSelected)
            OnHover(false);
    }

    public void Play() => TesselTools.PlaySound(audioClip, volume, pitch);
}
