/*
 * At start, hooks press and drag handlers onto mBG's object, or this one when mBG is unset, and
 * onto a thumb that has its own collider and is not mFG's transform. Both handlers turn the
 * current touch into value through ScreenToValue, and a release raises onDragFinished.
 */
using NimboEngine;

/// <summary>A progress bar the user sets: pressing or dragging on the bar or its thumb moves the value there.</summary>
public partial class UISlider : UIProgressBar
{
    protected override void OnStart()
    {
        GameObject? bg = mBG ? mBG!.gameObject : gameObject;
        UIEventListener bl = UIEventListener.Get(bg);
        bl.onPress += OnPressBackground;
        bl.onDrag += OnDragBackground;
        if (thumb && thumb!.GetComponent<Collider>() is { } c && c && (!mFG || !ReferenceEquals(thumb, mFG!.cachedTransform)))
        {
            UIEventListener tl = UIEventListener.Get(thumb.gameObject);
            tl.onPress += OnPressBackground;
            tl.onDrag += OnDragBackground;
        }
    }

    private void OnPressBackground(GameObject go, bool isPressed)
    {
        if (UICamera.currentTouch == null)
            return;
        if (isPressed)
            value = ScreenToValue(UICamera.currentTouch.pos);
        else
            onDragFinished?.Invoke();
    }

    private void OnDragBackground(GameObject go, Vector2 delta)
    {
        if (UICamera.currentTouch == null)
            return;
        // Works from the touch's absolute position and ignores delta, so skipped drag events leave
        // no accumulated offset.
        value = ScreenToValue(UICamera.currentTouch.pos);
    }
}
