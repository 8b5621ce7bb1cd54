namespace NimboEngine;

/// <summary>Base of the collision shapes. Collision and trigger queries come with the physics layer.</summary>
public class Collider : Component
{
    private bool enabledValue = true;

    public bool enabled
    {
        get
        {
            ThrowIfDestroyed();
            return enabledValue;
        }
        set
        {
            ThrowIfDestroyed();
            enabledValue = value;
        }
    }

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) instead of blocking movement.</summary>
    public bool isTrigger { get; set; }
}
