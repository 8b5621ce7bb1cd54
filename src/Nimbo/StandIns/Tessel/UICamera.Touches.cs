using System.Collections.Generic;

public partial class UICamera
{
    /// <summary>The pointers holding something pressed now: the mouse first, then the fingers.</summary>
    public static List<MouseOrTouch> activeTouches
    {
        get
        {
            var active = new List<MouseOrTouch>();
            if (Mouse.pressed)
                active.Add(Mouse);
            foreach (MouseOrTouch t in Touches.Values)
                if (t.pressed)
                    active.Add(t);
            return active;
        }
    }
}
