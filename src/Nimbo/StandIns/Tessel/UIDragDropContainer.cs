using NimboEngine;

/// <summary>A surface that takes dropped items: they become children of <see cref="reparentTarget"/> (or of this object).</summary>
public partial class UIDragDropContainer : OstraBehaviour
{
    public Transform? reparentTarget;

    protected override void Start()
    {
        if (!reparentTarget)
            reparentTarget = transform;
    }
}
