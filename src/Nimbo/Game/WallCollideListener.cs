using EditorSupport;
using NimboEngine;

/// <summary>Notes that the character controller on its object touched a wall during a move.</summary>
public class WallCollideListener : OstraBehaviour
{
    public bool touch_wall;

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (hit.gameObject.tag == TagDefine.Wall)
            touch_wall = true;
    }
}
