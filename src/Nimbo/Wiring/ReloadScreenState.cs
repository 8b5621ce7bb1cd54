namespace Lua4Nimbo;

/// <summary>What the reload screen shows, as the reload entry reports it.</summary>
public enum ReloadScreenState
{
    /// <summary>No reload screen is up (or no reload entry either).</summary>
    None,

    /// <summary>The error screen is up and no reload runs from it yet.</summary>
    ErrorScreen,

    /// <summary>A reload runs from the screen.</summary>
    Reloading,
}
