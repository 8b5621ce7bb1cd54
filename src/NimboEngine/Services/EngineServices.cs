namespace NimboEngine;

/// <summary>The services' process-wide state, put back as a fresh start has it.</summary>
internal static class EngineServices
{
    /// <summary>
    /// Drops queued input, pending loads, loaded assets, the screen size a back end reported and a finished quit,
    /// so that a world reset (tests, a restart in the same process) starts from nothing.
    /// </summary>
    internal static void Reset()
    {
        Input.Reset();
        SceneManagement.SceneManager.Reset();
        Resources.Reset();
        Screen.Reset();
        Application.ResetQuit();
    }
}
