using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading;
using Newtonsoft.Json;
using NimboEngine;

/// <summary>
/// The crash reporter. Its settings are process-wide. Each report becomes one JSON file in the "crashes" folder of
/// the persistent data folder, written under a temporary name and then renamed, so a reader never sees half a file.
/// The folder is kept as the log files are: before each report the older ones are pruned to the nine newest within
/// about 50 MiB, so a call that fails every frame cannot fill the disk.
/// </summary>
public sealed class FaultlineAgent
{
    /// <summary>The names of the report files; the time stamp and the serial in them sort oldest first.</summary>
    public const string ReportPattern = "crash-*.json";

    private static readonly object Gate = new();

    // Pruning and writing go together, so two threads reporting at once cannot leave more files than the bound.
    private static readonly object FilesGate = new();
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    [ThreadStatic]
    private static bool reporting;

    private static string appId = string.Empty;
    private static string userId = string.Empty;
    private static string channel = string.Empty;
    private static string version = string.Empty;
    private static string user = string.Empty;
    private static long delay;
    private static bool debugMode;
    private static bool autoQuit;
    private static bool handlersInstalled;
    private static LogSeverity autoReportLevel = LogSeverity.LogException;
    private static int serial;

    /// <summary>The folder the reports go to; null means "crashes" in the persistent data folder.</summary>
    internal static string? FolderOverride { get; set; }

    internal static string ReportFolder => FolderOverride ?? Path.Combine(Application.persistentDataPath, "crashes");

    public static void InitWithAppId(string appId)
    {
        lock (Gate)
            FaultlineAgent.appId = appId ?? string.Empty;
    }

    /// <summary>Reports unhandled exceptions and engine log messages at or above the automatic report level.</summary>
    public static void EnableExceptionHandler()
    {
        lock (Gate)
        {
            if (handlersInstalled)
                return;
            handlersInstalled = true;
        }

        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        Application.logMessageReceivedThreaded += OnLogMessage;
    }

    public static void ConfigAutoReportLogLevel(LogSeverity level)
    {
        lock (Gate)
            autoReportLevel = level;
    }

    public static void SetUserId(string userId)
    {
        lock (Gate)
            FaultlineAgent.userId = userId ?? string.Empty;
    }

    public static void ConfigDebugMode(bool enable)
    {
        lock (Gate)
            debugMode = enable;
    }

    public static void ConfigDefault(string channel, string version, string user, long delay)
    {
        lock (Gate)
        {
            FaultlineAgent.channel = channel ?? string.Empty;
            FaultlineAgent.version = version ?? string.Empty;
            FaultlineAgent.user = user ?? string.Empty;
            FaultlineAgent.delay = delay;
        }
    }

    public static void ConfigAutoQuitApplication(bool autoQuit)
    {
        lock (Gate)
            FaultlineAgent.autoQuit = autoQuit;
    }

    /// <summary>The reporter's own log; it prints only in debug mode, as the reporter's lines are for its developers.</summary>
    public static void PrintLog(LogSeverity level, string format, params object?[] args)
    {
        bool print;
        lock (Gate)
            print = debugMode;
        if (!print)
            return;
        string text = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        Console.Error.WriteLine("[crash] " + level + " " + text);
    }

    /// <summary>Writes a report of a handled error; returns the report file, or null when it could not be written.</summary>
    public static string? ReportException(string name, string message, string stackTrace) =>
        Write("handled", name, message, stackTrace);

    internal static bool AutoQuit
    {
        get
        {
            lock (Gate)
                return autoQuit;
        }
    }

    /// <summary>Back to the settings of a fresh process (tests).</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            appId = userId = channel = version = user = string.Empty;
            delay = 0;
            debugMode = autoQuit = false;
            autoReportLevel = LogSeverity.LogException;
            FolderOverride = null;
            if (handlersInstalled)
            {
                AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
                Application.logMessageReceivedThreaded -= OnLogMessage;
                handlersInstalled = false;
            }
        }
    }

    internal static LogSeverity SeverityOf(LogType type) => type switch
    {
        LogType.Exception => LogSeverity.LogException,
        LogType.Error => LogSeverity.LogError,
        LogType.Assert => LogSeverity.LogAssert,
        LogType.Warning => LogSeverity.LogWarning,
        _ => LogSeverity.LogInfo,
    };

    private static void OnLogMessage(string condition, string stackTrace, LogType type)
    {
        LogSeverity level;
        lock (Gate)
            level = autoReportLevel;
        if (SeverityOf(type) >= level)
            Write("log", type.ToString(), condition, stackTrace);
    }

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        Exception? exception = e.ExceptionObject as Exception;
        Write("unhandled", exception?.GetType().FullName ?? "exception", exception?.Message ?? string.Empty, exception?.StackTrace ?? string.Empty);
    }

    private static string? Write(string kind, string name, string message, string stackTrace)
    {
        // A report that fails must not report itself through the log it listens to.
        if (reporting)
            return null;
        reporting = true;
        try
        {
            string folder = ReportFolder;
            Directory.CreateDirectory(folder);
            DateTime now = DateTime.Now;
            // The serial is padded, so reports of one millisecond sort in the order they were written.
            string file = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "crash-{0:yyyyMMdd-HHmmss-fff}-{1:D10}.json", now, Interlocked.Increment(ref serial)));
            string temp = file + ".tmp";
            string record = Record(kind, name, message, stackTrace, now);
            lock (FilesGate)
            {
                Prune(folder);
                File.WriteAllText(temp, record, Utf8NoBom);
                File.Move(temp, file, overwrite: true);
            }
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[crash] report not written: " + e.Message);
            return null;
        }
        finally
        {
            reporting = false;
        }
    }

    // A report that cannot prune is still written: losing it would be worse than one file too many.
    private static void Prune(string folder)
    {
        try
        {
            LogFilePruning.Prune(folder, ReportPattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[crash] old reports not pruned: " + e.Message);
        }
    }

    private static string Record(string kind, string name, string message, string stackTrace, DateTime now)
    {
        StringWriter text = new(CultureInfo.InvariantCulture);
        using (JsonTextWriter json = new(text) { Formatting = Formatting.Indented })
        {
            json.WriteStartObject();
            lock (Gate)
            {
                Property(json, "appId", appId);
                Property(json, "userId", userId);
                Property(json, "channel", channel);
                Property(json, "version", version);
                Property(json, "user", user);
                json.WritePropertyName("delay");
                json.WriteValue(delay);
            }

            Property(json, "kind", kind);
            Property(json, "time", now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            Property(json, "name", name ?? string.Empty);
            Property(json, "message", message ?? string.Empty);
            Property(json, "stackTrace", stackTrace ?? string.Empty);
            json.WriteEndObject();
        }

        return text.ToString();
    }

    private static void Property(JsonTextWriter json, string name, string value)
    {
        json.WritePropertyName(name);
        json.WriteValue(value);
    }
}
