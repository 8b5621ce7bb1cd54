using NimboEngine;

/// <summary>The UI's clock: real seconds, unaffected by the time scale (pausing the game does not pause the UI).</summary>
public partial class RealTime : OstraBehaviour
{
    public static float time => Time.unscaledTime;

    public static float deltaTime => Time.unscaledDeltaTime;
}
