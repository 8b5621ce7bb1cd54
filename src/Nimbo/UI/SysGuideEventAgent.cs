using NimboEngine;

/// <summary>
/// Sits on the object that takes the touches during a tutorial step and passes the UI notifications that reach
/// it on to the object the tutorial points at, each kind only while its switch is on.
/// </summary>
public class SysGuideEventAgent : OstraBehaviour
{
    public GameObject? UIObject;
    public bool EnablePress;
    public bool EnableClick;
    public bool EnableDrag;
    public bool EnableDragStart;
    public bool EnableDragEnd;

    public void DisableAllEvent()
    {
        EnablePress = false;
        EnableClick = false;
        EnableDrag = false;
        EnableDragStart = false;
        EnableDragEnd = false;
    }

    private void Forward(bool enabled, string message, object? value)
    {
        if (enabled && UIObject)
            UIObject!.SendMessage(message, value, SendMessageOptions.DontRequireReceiver);
    }

    protected void OnPress(bool isPressed) => Forward(EnablePress, "OnPress", isPressed);

    protected void OnClick() => Forward(EnableClick, "OnClick", null);

    protected void OnDrag(Vector2 delta) => Forward(EnableDrag, "OnDrag", delta);

    protected void OnDragStart() => Forward(EnableDragStart, "OnDragStart", null);

    protected void OnDragEnd() => Forward(EnableDragEnd, "OnDragEnd", null);
}
