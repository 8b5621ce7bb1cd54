namespace NimboEngine;

/// <summary>
/// Where the asynchronous loads advance: once per frame, after the routines and before LateUpdate. A load asked
/// for in one frame completes in a later one, so a routine that yields it resumes a frame after that.
/// </summary>
internal static class FrameHooks
{
    internal static void Advance()
    {
        Resources.CompletePending();
        SceneManagement.SceneManager.AdvancePending();
    }
}
