namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "FaultlineAgent": the crash reporter's settings and handled-error reports. The arguments go to the
/// reporter exactly as read; the level and the delay are passed on unchecked, the reporter decides what they mean.
/// </summary>
[ScriptClass(typeof(FaultlineAgent))]
public static partial class FaultlineAgentProxy
{
    /// <summary>Stored, and written as "appId" into every later report.</summary>
    [ScriptStatic] private static void InitWithAppId(string appId) => FaultlineAgent.InitWithAppId(appId);

    /// <summary>
    /// From then on, every unhandled failure of the process and every log line at or above the automatic report level
    /// becomes a report; a second call changes nothing.
    /// </summary>
    [ScriptStatic] private static void EnableExceptionHandler() => FaultlineAgent.EnableExceptionHandler();

    /// <summary>
    /// The lowest severity of a log line that becomes a report once <c>EnableExceptionHandler</c> has run;
    /// <c>LogException</c> until set. Plain log lines count as <c>LogInfo</c>.
    /// </summary>
    [ScriptStatic] private static void ConfigAutoReportLogLevel(LogSeverity level) => FaultlineAgent.ConfigAutoReportLogLevel(level);

    /// <summary>Stored, and written as "userId" into every later report.</summary>
    [ScriptStatic] private static void SetUserId(string userId) => FaultlineAgent.SetUserId(userId);

    /// <summary>
    /// With true, the reporter's own lines are printed on the error output, each beginning "[crash]".
    /// </summary>
    [ScriptStatic] private static void ConfigDebugMode(bool enable) => FaultlineAgent.ConfigDebugMode(enable);

    /// <summary>
    /// Stored, and written into every later report as "channel", "version", "user" and "delay"; the delay has no other
    /// effect.
    /// </summary>
    [ScriptStatic]
    private static void ConfigDefault(string channel, string version, string user, long delay) =>
        FaultlineAgent.ConfigDefault(channel, version, user, delay);

    /// <summary>Stored only: the reporter never quits the application.</summary>
    [ScriptStatic] private static void ConfigAutoQuitApplication(bool autoQuit) => FaultlineAgent.ConfigAutoQuitApplication(autoQuit);

    /// <summary>
    /// Writes one report of a handled error: a JSON file "crash-….json" in the folder "crashes" of the persistent data
    /// folder, whose older reports are first cut to the nine newest within about 50 MiB. A report that cannot be
    /// written is said on the error output only.
    /// </summary>
    [ScriptStatic]
    private static void ReportException(string name, string message, string stackTrace) =>
        FaultlineAgent.ReportException(name, message, stackTrace);

    /// <summary>An object of the class; its functions are all static.</summary>
    [ScriptStatic] private static FaultlineAgent New() => new FaultlineAgent();
}
