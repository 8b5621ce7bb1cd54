using System;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.IO;
using System.Text;
using System.Threading;
using Misc;
using NimboEngine;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

/// <summary>
/// The log service. Once woken it owns the log sinks, keeps one log file per run in the persistent data folder,
/// gathers lines in memory and writes them once a frame with at most one write in flight, and uploads crash
/// records of script errors.
/// </summary>
public partial class LogInterface : OstraBehaviour
{
    /// <summary>Pattern of every log file's name.</summary>
    public static string LogFilePattern = "logfile.*.txt";

    /// <summary>The live service; null before the first wakes and after it is destroyed.</summary>
    public static LogInterface? instance;

    internal string outputPath = string.Empty;
    internal FileStream? fs;
    internal StringBuilder sb = new(GatherRoom);

    /// <summary>
    /// The room of the two builders the lines are gathered in and written from, in characters, made when the
    /// service wakes: lines gathered while a slow disk holds a write back fill it before any of it is made anew.
    /// </summary>
    private const int GatherRoom = 16 * 1024;

    // Set by the main thread before a write starts, cleared by the write's completion on a worker.
    private int isLock;

    internal bool isGameOver;
    public bool enableLog = true;
    public bool recordFile = true;
    public bool windowEditor = true;
    public bool osxEditor = true;
    public bool android = true;
    public bool ios = true;
    public bool win = true;
    public bool osx = true;

    // Sinks may be called from worker threads (network completions); gathering and taking share this lock.
    private readonly object gather = new();

    /// <summary>The persistent data folder, where the log files live.</summary>
    public static string WorkPath => Application.persistentDataPath;

    /// <summary>True while an asynchronous write is in flight.</summary>
    public bool IsWriting => Volatile.Read(ref isLock) != 0;

    /// <summary>Marks a write as in flight, or clears the mark, as a write and its completion do (tests).</summary>
    internal void SetWriteInFlight(bool inFlight) => Volatile.Write(ref isLock, inFlight ? 1 : 0);

    protected override void Awake()
    {
        instance = this;
        RedirectLogFunc();
        enableLog = PlatformSwitch(Application.platform);

        try
        {
            LogFilePruning.Prune(WorkPath, LogFilePattern);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }

        try
        {
            Directory.CreateDirectory(WorkPath);
            fs = OpenNewLogFile(WorkPath, DateTime.Now, out outputPath);
            Debug.Log(outputPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The sinks are ours already; they keep working and simply have no file to reach.
            fs = null;
            Debug.LogError("[app] log file not opened: " + e.Message);
        }

        lock (gather)
            sb = new StringBuilder(GatherRoom);
        Application.logMessageReceived += LogCallback;
    }

    /// <summary>
    /// Opens a log file of its own: a reload within the same second (a failing first script reloads within a few
    /// frames) must not write over the file of the run before. Later files of one second get "_001", "_002", …,
    /// which sort after the plain name, so pruning by name still takes the oldest first.
    /// </summary>
    internal static FileStream OpenNewLogFile(string folder, DateTime now, out string path)
    {
        string stamp = string.Format(CultureInfo.InvariantCulture, "{0}/logfile.{1:yyyy-MM-dd-HH-mm-ss}", folder, now);
        for (int n = 0; ; n++)
        {
            path = n == 0 ? stamp + ".txt" : string.Format(CultureInfo.InvariantCulture, "{0}_{1:000}.txt", stamp, n);
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 4096, useAsync: true);
            }
            catch (IOException) when (File.Exists(path) && n < 999)
            {
            }
        }
    }

    private bool PlatformSwitch(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.AndroidPlayer => android,
        RuntimePlatform.IPhonePlayer => ios,
        RuntimePlatform.WindowsPlayer => win,
        RuntimePlatform.OSXPlayer => osx,
        RuntimePlatform.WindowsEditor => windowEditor,
        RuntimePlatform.OSXEditor => osxEditor,
        _ => enableLog,
    };

    /// <summary>Points the twelve sinks other than the exception sink at this service.</summary>
    public void RedirectLogFunc()
    {
        Log = message => Traced(message, LogType.Log);
        Log2 = (message, _) => Traced(message, LogType.Log);
        LogWarning = message => Traced(message, LogType.Warning);
        LogWarning2 = (message, _) => Traced(message, LogType.Warning);
        LogError = message => Traced(message, LogType.Error);
        LogError2 = (message, _) => Traced(message, LogType.Error);
        Info = infoSink = message => Untraced(message, LogType.Log);
        Info2 = (message, _) => Untraced(message, LogType.Log);
        InfoWarning = message => Untraced(message, LogType.Warning);
        InfoWarning2 = (message, _) => Untraced(message, LogType.Warning);
        InfoError = message => Untraced(message, LogType.Error);
        InfoError2 = (message, _) => Untraced(message, LogType.Error);
    }

    // The Info sink this service installed, to tell it from one a test or another service put in its place.
    private Action<object?>? infoSink;

    /// <summary>
    /// Gathers an info line from its characters as they stand, with no string made, when the Info sink is still
    /// this service's own (a script's print line, every frame a script prints); false otherwise, and the caller
    /// hands the sink a string.
    /// </summary>
    internal static bool TryGatherInfo(ReadOnlySpan<char> line)
    {
        LogInterface? service = instance;
        if (service is null || !ReferenceEquals(Info, service.infoSink) || !Object.IsAlive(service))
            return false;
        service.Gather(line, LogType.Log);
        return true;
    }

    // Taken over, the sinks no longer reach the engine log and so not its console echo either: they echo their
    // lines themselves, so the console shows the host's and the scripts' lines after the service woke as before.
    // The echo does not depend on the file switches, as the engine's does not.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Traced(object? message, LogType type)
    {
        string text = TextOf(message);
        Debug.Echo(type, text);
        if (!recordFile || !enableLog)
            return;
        // Leave out this frame and the sink's own.
        LogCallback(text, new StackTrace(2, true).ToString(), type);
    }

    private void Untraced(object? message, LogType type)
    {
        string text = TextOf(message);
        Debug.Echo(type, text);
        LogCallback(text, string.Empty, type);
    }

    internal static string TextOf(object? message) => message switch
    {
        null => string.Empty,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? string.Empty,
    };

    /// <summary>One log-file line without its line feed.</summary>
    internal static string FormatLine(float realtime, int frame, LogType type, string? message) =>
        AppendLine(new StringBuilder(), realtime, frame, type, message).ToString();

    // Formats in place: a line gathered makes no string of its own. The seconds are written as the custom form
    // ".000000" writes them (six decimals, no zero before the point: ".203776"), but from standard forms, which
    // make no string on the way as the custom one does.
    private static StringBuilder AppendLine(StringBuilder to, float realtime, int frame, LogType type, ReadOnlySpan<char> message)
    {
        // The custom form keeps a float's seven significant digits and pads them with zeros.
        Span<char> digits = stackalloc char[64];
        ReadOnlySpan<char> seconds = digits[..0];
        if (realtime.TryFormat(digits, out int n, "G7", CultureInfo.InvariantCulture) &&
            double.TryParse(digits[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out double kept) &&
            kept.TryFormat(digits, out n, "F6", CultureInfo.InvariantCulture))
            seconds = digits[..n];
        else if (realtime.TryFormat(digits, out n, "F6", CultureInfo.InvariantCulture))
            seconds = digits[..n];
        to.Append('[');
        if (seconds.StartsWith("-0."))
        {
            to.Append('-');
            seconds = seconds[2..];
        }
        else if (seconds.StartsWith("0."))
        {
            seconds = seconds[1..];
        }
        return to.Append(seconds).Append('-').Append(frame).Append("] [").Append(TypeName(type)).Append("]\t").Append(message);
    }

    private static string TypeName(LogType type) => type switch
    {
        LogType.Error => nameof(LogType.Error),
        LogType.Assert => nameof(LogType.Assert),
        LogType.Warning => nameof(LogType.Warning),
        LogType.Log => nameof(LogType.Log),
        LogType.Exception => nameof(LogType.Exception),
        _ => type.ToString(),
    };

    /// <summary>Gathers one line; also the handler of the engine's log messages.</summary>
    public void LogCallback(string condition, string stackTrace, LogType type) => Gather(condition, type, stackTrace);

    private void Gather(ReadOnlySpan<char> condition, LogType type, string? stackTrace = null)
    {
        if (!recordFile || !enableLog)
            return;
        float realtime = Time.realtimeSinceStartup;
        int frame = Time.frameCount;
        lock (gather)
        {
            AppendLine(sb, realtime, frame, type, condition).Append('\n');
            if (!string.IsNullOrEmpty(stackTrace))
                sb.Append(stackTrace).Append('\n');
            if (isGameOver)
                AppendGatheredNow();
        }
    }

    protected override void Update() => WriteGathered();

    /// <summary>Starts one asynchronous write of what was gathered, unless one is in flight.</summary>
    internal void WriteGathered()
    {
        if (Volatile.Read(ref isLock) != 0)
            return;
        if (!recordFile || !enableLog)
            return;
        FileStream? file = fs;
        lock (gather)
        {
            if (sb.Length == 0)
                return;
            if (file == null)
            {
                // No file could be opened: drop the lines rather than grow without bound.
                sb.Clear();
                return;
            }
            writer ??= new GatheredWrite(this);
            // The write takes the gathered lines as they stand; gathering goes on in the builder it emptied last.
            sb = writer.Take(sb);
        }
        Volatile.Write(ref isLock, 1);
        writer.Start(file);
    }

    private GatheredWrite? writer;

    /// <summary>
    /// The one write in flight: the gathered lines, taken as they stand, encoded into a buffer kept from write to
    /// write, written and flushed on a pool thread, then the in-flight mark cleared. The frame that starts a write
    /// makes nothing, however much a slow disk let gather: a buffer too small for it grows on the pool thread.
    /// </summary>
    private sealed class GatheredWrite(LogInterface owner) : IThreadPoolWorkItem
    {
        private readonly Encoder encoder = new UTF8Encoding(false).GetEncoder();
        private byte[] buffer = new byte[4096];
        private StringBuilder lines = new(GatherRoom);
        private FileStream? file;

        /// <summary>
        /// Takes the gathered lines for the next write and gives back the builder the last write emptied, to gather
        /// in. The caller holds the gather lock and no write is in flight.
        /// </summary>
        internal StringBuilder Take(StringBuilder gathered)
        {
            StringBuilder emptied = lines;
            lines = gathered;
            return emptied;
        }

        internal void Start(FileStream to)
        {
            file = to;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try
            {
                int most = Encoding.UTF8.GetMaxByteCount(lines.Length);
                if (buffer.Length < most)
                    buffer = new byte[Math.Max(most, buffer.Length * 2)];
                int length = 0;
                foreach (ReadOnlyMemory<char> chunk in lines.GetChunks())
                    length += encoder.GetBytes(chunk.Span, buffer.AsSpan(length), flush: false);
                length += encoder.GetBytes(ReadOnlySpan<char>.Empty, buffer.AsSpan(length), flush: true);
                file!.Write(buffer, 0, length);
                file.Flush();
            }
            catch (Exception)
            {
                // A failed write loses its lines; the next frame writes the next ones.
                encoder.Reset();
            }
            finally
            {
                lines.Clear();
                file = null;
                Volatile.Write(ref owner.isLock, 0);
            }
        }
    }

    /// <summary>Waits at most two seconds of real time for the write in flight.</summary>
    public void WaitUnlock(string msg)
    {
        double start = Time.realtimeSinceStartupAsDouble;
        Stopwatch clock = Stopwatch.StartNew();
        while (Volatile.Read(ref isLock) != 0)
        {
            // Either clock may stand still (tests freeze the engine's); the real one always moves.
            if (Time.realtimeSinceStartupAsDouble - start > 2.0 || clock.Elapsed.TotalSeconds > 2.0)
            {
                Debug.LogError(msg);
                return;
            }

            Thread.Sleep(0);
        }
    }

    /// <summary>
    /// Writes what was gathered to the file now and waits for it (two seconds at most each): for a program about to
    /// replace itself, which no frame follows. Any thread.
    /// </summary>
    public void Flush()
    {
        WaitUnlock("等待时间过长2！");
        WriteGathered();
        WaitUnlock("等待时间过长2！");
    }

    /// <summary>
    /// The program ends after the quit calls without destroying anything, so the lines gathered since the last
    /// frame's write (among them whatever led to the quit) go to the file now.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        WaitUnlock("等待时间过长2！");
        WriteGathered();
        WaitUnlock("等待时间过长2！");
    }

    protected override void OnDestroy()
    {
        // A later service may have taken over already; it keeps its place.
        if (ReferenceEquals(instance, this))
            instance = null;
        Application.logMessageReceived -= LogCallback;
        WaitUnlock("等待时间过长1！");
        if (fs != null)
        {
            if (ApplicationStatus.IsReloading)
                LogCallback("log reload...", string.Empty, LogType.Log);
            // Every orderly end writes what was gathered, not only a reload: the last lines before a quit matter most.
            WriteGathered();
        }

        WaitUnlock("等待时间过长2！");
        fs?.Dispose();
        fs = null;
        lock (gather)
        {
            isGameOver = true;
            // What a write still in flight kept back from the file goes now.
            if (sb.Length > 0 && recordFile && enableLog)
                AppendGatheredNow();
        }
    }

    // Caller holds the gather lock.
    private void AppendGatheredNow()
    {
        if (sb.Length == 0 || outputPath.Length == 0)
            return;
        try
        {
            IOEx.AppendAllText(outputPath, sb.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere left to write to; the lines are dropped so they do not pile up.
        }

        sb.Clear();
    }
}
