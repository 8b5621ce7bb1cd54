namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "LogInterface": the log files' place and pattern, and the service's recording switch.</summary>
[ScriptClass(typeof(LogInterface), "LogInterface")]
public static partial class LogInterfaceProxy
{
    [ScriptStatic] private static string GetLogFilePattern() => LogInterface.LogFilePattern;

    [ScriptStatic] private static string GetWorkPath() => LogInterface.WorkPath;

    [ScriptInstance] private static bool GetEnableLog(LogInterface self) => self.enableLog;

    [ScriptInstance] private static void SetEnableLog(LogInterface self, bool value) => self.enableLog = value;
}
