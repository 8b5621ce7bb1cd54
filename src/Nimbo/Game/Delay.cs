using NimboEngine;

/// <summary>
/// Hides its object tree when it starts (and whenever the owning effect restarts) and shows it again after
/// <see cref="delayTime"/> seconds of game time.
/// </summary>
public sealed class Delay : OstraBehaviour
{
    public float delayTime = 1f;

    /// <summary>A hide-and-show cycle is running.</summary>
    public bool is_start;

    protected override void Start() => do_start();

    public void do_start()
    {
        if (is_start)
            return;
        is_start = true;
        SetTreeActive(transform, false);
        // The delayed call reaches the component although its object is inactive by then.
        Invoke(nameof(DelayFunc), delayTime);
    }

    private void DelayFunc()
    {
        SetTreeActive(transform, true);
        is_start = false;
    }

    private static void SetTreeActive(Transform t, bool active)
    {
        t.gameObject.SetActive(active);
        for (int i = 0; i < t.childCount; i++)
            SetTreeActive(t.GetChild(i), active);
    }
}
