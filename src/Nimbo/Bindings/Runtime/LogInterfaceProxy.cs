using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "LogInterface": the log files' place and pattern, and the service's recording switch.</summary>
[ScriptClass(typeof(LogInterface), "LogInterface")]
public static partial class LogInterfaceProxy
{
    /// <summary>"logfile.*.txt": the names of the log files, one per run, in the persistent data folder.</summary>
    [ScriptStatic] private static string GetLogFilePattern() => LogInterface.LogFilePattern;

    /// <summary>The folder of the log files: the persistent data folder.</summary>
    [ScriptStatic] private static string GetWorkPath() => LogInterface.WorkPath;

    /// <summary>Whether the service writes log lines into its file; the console shows them either way.</summary>
    [ScriptInstance] private static bool GetEnableLog(LogInterface self) => Live(self).enableLog;

    /// <summary>
    /// With false, log lines stop going into the log file (the console still shows them); with true they go there
    /// again.
    /// </summary>
    [ScriptInstance] private static void SetEnableLog(LogInterface self, bool value) => Live(self).enableLog = value;
}
