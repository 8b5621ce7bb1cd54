namespace NimboEngine;

/// <summary>A component that can be switched on and off.</summary>
public class Behaviour : Component
{
    internal bool enabledSelf = true;

    // True between the OnEnable and the OnDisable call: enabled, on an active object, awoken.
    internal bool enabledActive;

    public bool enabled
    {
        get
        {
            ThrowIfDestroyed();
            return enabledSelf;
        }
        set
        {
            ThrowIfDestroyed();
            if (enabledSelf == value)
                return;
            enabledSelf = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>True while the component is enabled on an active game object and has been told so.</summary>
    public bool isActiveAndEnabled => enabledActive;

    internal virtual void OnEngineEnable()
    {
    }

    internal virtual void OnEngineDisable()
    {
    }

    internal override void CopyStateFrom(Component source, CloneContext context)
    {
        enabledSelf = ((Behaviour)source).enabledSelf;
        base.CopyStateFrom(source, context);
    }
}
