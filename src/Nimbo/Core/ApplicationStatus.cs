using NimboEngine;

namespace Misc;

/// <summary>
/// Holder of the two process-wide flags. Any instance writes the one static copy; the instance only carries the
/// interface, so that the flags have a single, searchable way in.
/// </summary>
public abstract class ApplicationStatus : OstraBehaviour, IApplicationStatus
{
    /// <summary>The application is running: up from the application singleton's wake until quitting begins.</summary>
    public static bool IsRunning;

    /// <summary>A reload is in progress.</summary>
    public static bool IsReloading;

    public virtual bool IsAppRunning
    {
        set => IsRunning = value;
    }

    public virtual bool IsAppReloading
    {
        set => IsReloading = value;
    }
}
