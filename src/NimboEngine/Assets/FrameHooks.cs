namespace NimboEngine;

/// <summary>
/// Where the asynchronous loads advance: once per frame, after the routines and before LateUpdate. A load asked
/// for in one frame completes in a later one, so a routine that yields it resumes a frame after that.
/// </summary>
internal static class FrameHooks
{
    private static bool attached;

    internal static void Attach()
    {
        if (attached)
            return;
        attached = true;
        Engine.BeforeLateUpdate += Advance;
    }

    private static void Advance()
    {
        Resources.CompletePending();
        SceneManagement.SceneManager.AdvancePending();
    }
}
