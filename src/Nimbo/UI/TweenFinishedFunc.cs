using NimboEngine;

namespace TesselExt;

/// <summary>Finished-callbacks for tweens in scene data: show or hide the own object.</summary>
public class TweenFinishedFunc : OstraBehaviour
{
    public void SetInactive() => gameObject.SetActive(false);

    public void SetActive() => gameObject.SetActive(true);
}
