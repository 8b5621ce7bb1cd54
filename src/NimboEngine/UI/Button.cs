using System;
using NimboEngine.Events;

namespace NimboEngine.UI;

/// <summary>Base of the built-in UI components.</summary>
public abstract class UIBehaviour : OstraBehaviour
{
    public bool IsActive() => isActiveAndEnabled;
}

/// <summary>A built-in UI control that can be used or not.</summary>
public abstract class Selectable : UIBehaviour
{
    public bool interactable { get; set; } = true;

    public bool IsInteractable() => interactable && isActiveAndEnabled;
}

/// <summary>A built-in UI button: a click (from input or from code) calls the listeners of <see cref="onClick"/>.</summary>
public class Button : Selectable
{
    [NonSerialized]
    private ButtonClickedEvent clicked = new();

    public ButtonClickedEvent onClick
    {
        get => clicked;
        set => clicked = value ?? new ButtonClickedEvent();
    }

    /// <summary>Clicks the button: the listeners run when it is active and interactable.</summary>
    public void Press()
    {
        if (IsInteractable())
            clicked.Invoke();
    }

    /// <summary>The input's click on this object (the UI toolkit's cameras send this message).</summary>
    protected virtual void OnClick() => Press();

    public sealed class ButtonClickedEvent : NimboEvent
    {
    }
}

/// <summary>A built-in UI element that draws.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color color { get; set; } = Color.white;

    public bool raycastTarget { get; set; } = true;
}

public abstract class MaskableGraphic : Graphic
{
    public bool maskable { get; set; } = true;
}

/// <summary>A built-in UI text label.</summary>
public class Text : MaskableGraphic
{
    [SerializeField]
    private string? textValue = string.Empty;

    /// <summary>The label's text; null when it has none.</summary>
    public virtual string? text
    {
        get => textValue;
        set => textValue = value;
    }

    public Font? font { get; set; }

    public int fontSize { get; set; } = 14;

    public FontStyle fontStyle { get; set; }

    public bool supportRichText { get; set; } = true;
}
