namespace NimboEngine;

public static partial class Application
{
    /// <summary>
    /// The exit status a run asks the program to end with, so automated runs see what the user saw (for instance
    /// an error screen); 0 while nothing went wrong. A higher status is never lowered by a lower one.
    /// </summary>
    public static int ExitStatus { get; private set; }

    public static void RaiseExitStatus(int status)
    {
        if (status > ExitStatus)
            ExitStatus = status;
    }

    internal static void ResetExitStatus() => ExitStatus = 0;
}
