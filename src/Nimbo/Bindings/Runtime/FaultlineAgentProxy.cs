namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "FaultlineAgent": the crash reporter's settings and handled-error reports. The arguments go to the
/// reporter exactly as read; the level and the delay are passed on unchecked, the reporter decides what they mean.
/// </summary>
[ScriptClass(typeof(FaultlineAgent))]
public static partial class FaultlineAgentProxy
{
    [ScriptStatic] private static void InitWithAppId(string appId) => FaultlineAgent.InitWithAppId(appId);

    [ScriptStatic] private static void EnableExceptionHandler() => FaultlineAgent.EnableExceptionHandler();

    [ScriptStatic] private static void ConfigAutoReportLogLevel(LogSeverity level) => FaultlineAgent.ConfigAutoReportLogLevel(level);

    [ScriptStatic] private static void SetUserId(string userId) => FaultlineAgent.SetUserId(userId);

    [ScriptStatic] private static void ConfigDebugMode(bool enable) => FaultlineAgent.ConfigDebugMode(enable);

    [ScriptStatic]
    private static void ConfigDefault(string channel, string version, string user, long delay) =>
        FaultlineAgent.ConfigDefault(channel, version, user, delay);

    [ScriptStatic] private static void ConfigAutoQuitApplication(bool autoQuit) => FaultlineAgent.ConfigAutoQuitApplication(autoQuit);

    [ScriptStatic]
    private static void ReportException(string name, string message, string stackTrace) =>
        FaultlineAgent.ReportException(name, message, stackTrace);

    [ScriptStatic] private static FaultlineAgent New() => new FaultlineAgent();
}
