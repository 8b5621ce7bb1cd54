/*
 * Drives the engine's application, screen, clock, preferences, hash, log and profiler classes
 * through script calls and compares the answers with the engine's own values or with fixed text.
 * The constructor starts a script host and stores the script classes in short globals, which the
 * tests reach through host.Run, host.Call, host.Eval and host.Fails. A Call answer begins with the
 * number of values returned, so "1|30" is one value and "0" is none. Many settings touched here
 * are static in the engine and outlive a test, so tests put them back, and Dispose clears the
 * tracer and the platform services.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Nimbo.Tests.Tracer;
using NimboEngine;
using RuVev;
using Xunit;

namespace Nimbo.Tests.Bindings.AppServices;

/// <summary>Application, device, screen, clock, preferences, hash, log and profiler classes, driven from scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class ApplicationBindingTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class once per test, so each test has its own host. The preferences
    /// test disposes it early and Dispose then does so again, so a second disposal has to stay
    /// harmless.
    /// </summary>
    private readonly BindingHost host;

    public ApplicationBindingTests()
    {
        TracerFixture.Clear();
        host = AppServiceHost.Start();
        // The names are assigned without local, which makes them globals that later Run and Call
        // chunks can see.
        host.Run(@"App = S('NimboEngine.Application') Screen = S('NimboEngine.Screen') Info = S('NimboEngine.SystemInfo')
Time = S('NimboEngine.Time') Prefs = S('NimboEngine.PlayerPrefs') Hash = S('NimboEngine.Hash128')
Debug = S('NimboEngine.Debug') Profiler = S('NimboEngine.Profiling.Profiler')");
    }

    public void Dispose()
    {
        // The host goes first, so that whatever its shutdown does to tracked requests happens
        // before the tracer is emptied.
        host.Dispose();
        TracerFixture.Clear();
        // Takes away the recording callback that the address test installs; it runs after each
        // test, including those that install nothing.
        PlatformServices.Remove();
    }

    /// <summary>
    /// Given only the call, host.Fails hands back the error text, and a part of it is enough here.
    /// Tests that know the whole message pass it to host.Fails instead.
    /// </summary>
    private void AssertFailed(string call, string message) => Assert.Contains(message, host.Fails(call), StringComparison.Ordinal);

    [Fact]
    public void Application_answers_folders_version_and_settings()
    {
        // The expected folders and version are read from the engine at run time, because they
        // differ between machines.
        Assert.Equal("1|" + Application.persistentDataPath, host.Call("App.GetPersistentDataPath()"));
        Assert.Equal("1|" + Application.streamingAssetsPath, host.Call("App.GetStreamingAssetsPath()"));
        Assert.Equal("1|" + Application.dataPath, host.Call("App.GetDataPath()"));
        Assert.Equal("1|" + Application.version, host.Call("App.GetVersion()"));
        Assert.Equal("1|2", host.Call("App.GetBackgroundLoadingPriority()"));
        host.Run("App.SetBackgroundLoadingPriority(S('NimboEngine.ThreadPriority').High) App.SetTargetFrameRate(30)");
        // Enum values reach scripts as numbers, and the enum table also maps a number back to its
        // name. Call gives "1|4" for High, entry 4 gives the name, and entry 3 belongs to no
        // member and is nil, hence "1|4|High|nil".
        Assert.Equal("1|4|High|nil", host.Call("App.GetBackgroundLoadingPriority()") + "|" + host.Eval("S('NimboEngine.ThreadPriority')[4]") + "|" + host.Eval("S('NimboEngine.ThreadPriority')[3]"));
        Assert.Equal("1|30", host.Call("App.GetTargetFrameRate()"));
        Assert.Equal("1|false", host.Call("App.HasUserAuthorization(S('UserAuthorization').WebCam)"));
        // A number picked at random is answered with false and raises no error.
        Assert.Equal("1|false", host.Call("App.HasUserAuthorization(77)"));
        Assert.Equal("2|Microphone", host.Eval("S('UserAuthorization').Microphone .. '|' .. S('UserAuthorization')[2]"));
        // The leading 1 is the enum value that the script joins on, not a count of results,
        // because Eval returns the script's text as it is.
        Assert.Equal("1|ReachableViaLocalAreaNetwork", host.Eval("S('NimboEngine.NetworkReachability').ReachableViaCarrierDataNetwork .. '|' .. S('NimboEngine.NetworkReachability')[2]"));
        Application.backgroundLoadingPriority = ThreadPriority.Normal;
        Application.targetFrameRate = -1;
    }

    [Fact]
    public void Open_url_hands_only_web_and_mail_addresses_to_the_desktop()
    {
        var opened = new List<string>();
        // Records each address that gets through instead of opening it, so the test starts no
        // browser or mail program.
        PlatformServices.Install(new PlatformServices { OpenUrl = uri => opened.Add(uri.AbsoluteUri) });
        host.Run("App.OpenURL('https://example.com/a?b=1') App.OpenURL('mailto:x@example.com') App.OpenURL('file:///etc/passwd') App.OpenURL('$(reboot)')");
        // Four calls leave two entries, in call order: the file address and the text that is no
        // address never reach the callback.
        Assert.Equal(new[] { "https://example.com/a?b=1", "mailto:x@example.com" }, opened);
        // Mismatch builds the expected error from the type found, the position of the argument,
        // the number of arguments passed and the type wanted. Here nil is the first of one
        // argument, hence 1, 1.
        host.Fails("App.OpenURL(nil)", BindingHost.Mismatch("LUA_TNIL", 1, 1, "LUA_TSTRING"));
    }

    [Fact]
    public void A_screenshot_is_written_only_inside_the_persistent_data_folder()
    {
        // Without a window the engine says what it would have captured, relative to the persistent data folder.
        using var warnings = new LogCapture();
        // The second call passes the path the host builds for its own folder, which shows that
        // such a path is accepted and shortened to the same relative form as the first.
        host.Run("App.CaptureScreenshot('shots/first.png') App.CaptureScreenshot('" + host["shots/second.png"] + "')");
        Assert.Contains(warnings.Lines, w => w.Type == LogType.Warning && w.Text == "CaptureScreenshot: there is no window to capture (shots/first.png)");
        Assert.Contains(warnings.Lines, w => w.Type == LogType.Warning && w.Text == "CaptureScreenshot: there is no window to capture (shots/second.png)");

        // Climbing out with dots and naming another root are both refused, and the message ends
        // with the path just as the script gave it.
        host.Fails("App.CaptureScreenshot('../../outside.png')", "路径超出允许的目录！../../outside.png");
        host.Fails("App.CaptureScreenshot('/tmp/outside.png')", "路径超出允许的目录！/tmp/outside.png");
        host.Fails("App.CaptureScreenshot(nil)", BindingHost.Mismatch("LUA_TNIL", 1, 1, "LUA_TSTRING"));
    }

    [Fact]
    public void An_authorisation_request_is_tracked_until_released_and_refused_during_a_reload()
    {
        // Held in a global so that Lua's collector can't release the operation before the test
        // does so by hand.
        host.Run("op = App.RequestUserAuthorization(S('UserAuthorization').WebCam)");
        Assert.Equal("NimboEngine.AsyncOperation", host.Eval("getmetatable(op) == __ImportClass['NimboEngine.AsyncOperation'] and 'NimboEngine.AsyncOperation'"));
        var tracked = Assert.Single(AsyncRequestTracer.AsyncOperations);
        Assert.Equal("RequestUserAuthorization", tracked.Value.Desc);
        Assert.Equal("1|true", host.Call("op:GetIsDone()"));

        // The release handler is called directly because the moment of a garbage collection can't
        // be relied on. The first call takes the entry out of the tracer; the second finds none,
        // returns nothing and logs an error instead of failing the script.
        Assert.Equal("0", host.Call("__ImportClass['NimboEngine.Application'].__Instance.__gc(op)"));
        Assert.Empty(AsyncRequestTracer.AsyncOperations);
        host.Host.ClearLog();
        Assert.Equal("0", host.Call("__ImportClass['NimboEngine.Application'].__Instance.__gc(op)"));
        Assert.Contains(host.Host.Errors, e => e.StartsWith("移除asyncoperation失败！", StringComparison.Ordinal));
        host.Fails("__ImportClass['NimboEngine.Application'].__Instance.__gc(5)", BindingHost.ClassMismatch("LUA_TNUMBER", 1, 1, "NimboEngine.AsyncOperation"));

        // A lock count above zero stands for a reload in progress. The request is then refused
        // before it is tracked, so the tracer stays empty, and the message names permission 1 as
        // WebCam.
        AsyncRequestTracer.LockCount = 1;
        host.Fails("App.RequestUserAuthorization(1)", "状态无效！WebCam");
        Assert.Empty(AsyncRequestTracer.AsyncOperations);
    }

    [Fact]
    public void Screen_and_system_information_read_the_engine()
    {
        host.Run("Screen.SetResolution(800, 600, false)");
        Assert.Equal("1|800", host.Call("Screen.GetWidth()"));
        Assert.Equal("1|600", host.Call("Screen.GetHeight()"));
        Resolution r = Screen.currentResolution;
        // Width and height come back as two values, so the count is 2. They are compared with
        // currentResolution, not with the 800 by 600 set above.
        Assert.Equal("2|" + r.width + "|" + r.height, host.Call("Screen.GetResolution()"));
        Screen.SetResolution(1280, 720, false);

        Assert.Equal("1|" + Environment.ProcessorCount, host.Call("Info.GetProcessorCount()"));
        Assert.Equal("1|" + SystemInfo.deviceUniqueIdentifier, host.Call("Info.GetDeviceUniqueIdentifier()"));
        Assert.Equal("1|4", host.Call("Info.GetGraphicsDeviceType()"));
        Assert.Equal("1|true", host.Call("Info.SupportsTextureFormat(4)"));
        // The script's show helper adds the count itself, so this Eval answer has the same form as
        // one from Call.
        Assert.Equal("1|string", host.Eval("show(type(Info.GetOperatingSystem()))"));
        Assert.Equal("1|" + SystemInfo.systemMemorySize, host.Call("Info.GetSystemMemorySize()"));
        host.Run("S('NimboEngine.Handheld').Vibrate()");
    }

    [Fact]
    public void The_clock_is_read_and_set_from_scripts()
    {
        host.Run("Time.SetTimeScale(0.5) Time.SetMaximumDeltaTime(0.2) Time.SetFixedDeltaTime(0.05)");
        // At a time scale of 0.5 a frame of 0.1 seconds gives a delta of 0.05 and an unscaled
        // delta of 0.1. The frame is shorter than the 0.2 maximum, so it isn't cut.
        BridgeHost.Frame(0.1f);
        // A 32-bit 0.05 has no exact form and would show stray digits as a Lua number, so it goes
        // through f4; the 0.5 read below is exact and doesn't need it.
        Assert.Equal("1|0.05", host.Call("f4(Time.GetDeltaTime())"));
        Assert.Equal("1|0.1", host.Call("f4(Time.GetUnscaledDeltaTime())"));
        Assert.Equal("1|0.5", host.Call("Time.GetTimeScale()"));
        Assert.Equal("1|0.2", host.Call("f4(Time.GetMaximumDeltaTime())"));
        Assert.Equal("1|" + Time.frameCount, host.Call("Time.GetFrameCount()"));
        Assert.Equal("1|integer", host.Call("math.type(Time.GetFrameCount())"));
        AssertFailed("Time.SetTimeScale(-1)", "time scale");
        // The clock is static, and the refusal test below expects exactly these three values.
        Time.timeScale = 1f;
        Time.maximumDeltaTime = 1f / 3f;
        Time.fixedDeltaTime = 0.02f;
    }

    /// <summary>
    /// The cases cover a value far too large, not-a-number, infinity and one far too small. For 0/0
    /// every ordered comparison is false, so a check that only asks "below or above the range"
    /// would let it pass.
    /// </summary>
    [Theory]
    [InlineData("Time.SetTimeScale(2147483648)", "the time scale must be a number from 0 to 100")]
    [InlineData("Time.SetTimeScale(0/0)", "the time scale must be a number from 0 to 100")]
    [InlineData("Time.SetMaximumDeltaTime(1/0)", "the maximum frame time must be a number of seconds from 0.0001 to 10")]
    [InlineData("Time.SetFixedDeltaTime(1e-30)", "the fixed step must be a number of seconds from 0.0001 to 10")]
    public void A_clock_setting_no_game_can_use_is_refused_and_changes_nothing(string call, string message)
    {
        AssertFailed(call, message);
        // All three settings are read whichever one was refused, so a change to a neighbouring
        // setting would show too. A maximum of 1/3 prints as 0.3333.
        Assert.Equal("1|1|0.3333|0.02", host.Call("Time.GetTimeScale()") + "|" + host.Eval(
            "string.format('%.4f|%.2f', Time.GetMaximumDeltaTime(), Time.GetFixedDeltaTime())"));
    }

    [Fact]
    public void Preferences_survive_a_restart_of_the_environment()
    {
        // The test starts hosts of its own, one after the other, so the constructor's host is
        // closed first.
        host.Dispose();
        using var data = new TempFolder();
        Application.SetPersistentDataPath(data.Path);
        // Both hosts have to work in the folder set above, or the second couldn't find what the
        // first one saved.
        var ownFolder = new BindingHostOptions { DataFolder = false };
        using (BindingHost first = AppServiceHost.Start(ownFolder))
        {
            first.Run("Prefs = S('NimboEngine.PlayerPrefs') Prefs.SetInt('level', 7) Prefs.SetString('name', 'Ké') Prefs.SetFloat('volume', 0.25) Prefs.Save()");
            // Written from C# into the store the scripts use, so that DeleteAll can later be shown
            // to remove keys no script made.
            PlayerPrefs.SetInt("installed_version", 3);
            PlayerPrefs.Save();
        }

        // Forgets what the store holds in memory, so the new environment reads the saved file.
        Application.SetPersistentDataPath(data.Path);
        using BindingHost again = AppServiceHost.Start(ownFolder);
        again.Run("Prefs = S('NimboEngine.PlayerPrefs')");
        Assert.Equal("1|7", again.Call("Prefs.GetInt('level', 0)"));
        Assert.Equal("1|Ké", again.Call("Prefs.GetString('name', 'none')"));
        Assert.Equal("1|0.25", again.Call("Prefs.GetFloat('volume', 1)"));
        Assert.Equal("1|none", again.Call("Prefs.GetString('missing', 'none')"));
        // A missing default is reported as LUA_TNONE, argument 2 of 1 passed, while the explicit
        // nil below is LUA_TNIL, argument 2 of 2. The refused write leaves the stored name as it
        // was.
        Assert.Equal(BindingHost.Mismatch("LUA_TNONE", 2, 1, "LUA_TSTRING"), again.Fails("Prefs.GetString('name')"));
        Assert.Equal(BindingHost.Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING"), again.Fails("Prefs.SetString('name', nil)"));
        Assert.Equal("1|Ké", again.Call("Prefs.GetString('name', 'none')"));
        again.Run("Prefs.DeleteKey('level')");
        Assert.Equal("1|-1", again.Call("Prefs.GetInt('level', -1)"));
        again.Run("Prefs.DeleteAll()");
        Assert.Equal(0, PlayerPrefs.GetInt("installed_version", 0));
        Application.SetPersistentDataPath(null);
    }

    [Fact]
    public void A_hash_text_parses_into_the_script_hash_value()
    {
        // Upper-case digits are accepted and come back in lower case. Text that isn't hexadecimal
        // gives no value at all, while nil is an argument error.
        Assert.Equal("1|00112233445566778899aabbccddeeff", host.Call("Hash.Parse('00112233445566778899AABBCCDDEEFF')"));
        Assert.Equal("0", host.Call("Hash.Parse('not hex')"));
        host.Fails("Hash.Parse(nil)", BindingHost.Mismatch("LUA_TNIL", 1, 1, "LUA_TSTRING"));
    }

    [Fact]
    public void Script_lines_go_to_the_host_sinks_and_the_logger_filters()
    {
        var lines = new List<string>();
        // The sinks are static delegates. They are saved here and restored in the finally block,
        // so a failed assertion can't leave later tests writing into this list.
        Action<object?> log = LogInterface.Log, info = LogInterface.InfoWarning;
        Action<object?, NimboEngine.Object?> log2 = LogInterface.LogError2;
        LogInterface.Log = m => lines.Add("log:" + m);
        LogInterface.InfoWarning = m => lines.Add("infowarning:" + m);
        LogInterface.LogError2 = (m, c) => lines.Add("logerror2:" + m + ":" + (c == null ? "none" : c.name));
        try
        {
            host.Run("Debug.Log('a') Debug.InfoWarning('b') Debug.LogErrorX('c', nil)");
            // The context object may be nil but may not be left out. Both refused calls stop
            // before the sink, so the list below holds only the three accepted lines.
            host.Fails("Debug.LogErrorX('d')", BindingHost.ClassMismatch("LUA_TNONE", 2, 1, "NimboEngine.Object"));
            host.Fails("Debug.Log(nil)", BindingHost.Mismatch("LUA_TNIL", 1, 1, "LUA_TSTRING"));
        }
        finally
        {
            LogInterface.Log = log;
            LogInterface.InfoWarning = info;
            LogInterface.LogError2 = log2;
        }

        Assert.Equal(new[] { "log:a", "infowarning:b", "logerror2:c:none" }, lines);

        host.Run("logger = Debug.GetLogger() logger:SetFilterLogType(S('NimboEngine.LogType').Warning)");
        try
        {
            // The filter is set through the script's logger and read from Debug.logger, which
            // shows that both are the same logger.
            Assert.Equal(LogType.Warning, Debug.logger.filterLogType);
            Assert.Equal("1|2", host.Call("logger:GetFilterLogType()"));
            Assert.Equal("1|true", host.Call("logger:GetLogEnabled()"));
            Assert.Equal("1|true", host.Call("getmetatable(logger) == __ImportClass['NimboEngine.Logger']"));
            Assert.Equal("1|Log", host.Call("S('NimboEngine.LogType')[3]"));
        }
        finally
        {
            Debug.logger.filterLogType = LogType.Log;
        }
    }

    [Fact]
    public void Profiler_figures_are_non_negative_integers_and_samples_only_check_their_id()
    {
        Assert.Equal("1|integer", host.Call("math.type(Profiler.GetTotalAllocatedMemory())"));
        Assert.Equal("1|true", host.Call("Profiler.GetTotalReservedMemory() > 0 and Profiler.GetOstraHeapSize() > 0 and Profiler.GetUsedHeapSize() > 0"));
        // An unset log file is still one returned value, nil, and not an empty result.
        Assert.Equal("1|nil", host.Call("Profiler.GetLogFile()"));
        host.Run("Profiler.SetLogFile('prof.raw') Profiler.SetEnabled(true) Profiler.SetMaxNumberOfSamplesPerFrame(-5)");
        Assert.Equal("1|prof.raw", host.Call("Profiler.GetLogFile()"));
        host.Fails("Profiler.SetLogFile(nil)", BindingHost.Mismatch("LUA_TNIL", 1, 1, "LUA_TSTRING"));
        Assert.Equal("1|prof.raw", host.Call("Profiler.GetLogFile()"));
        // The negative count is stored as given, without being limited to zero.
        Assert.Equal("1|-5", host.Call("Profiler.GetMaxNumberOfSamplesPerFrame()"));
        Assert.Equal("1|0", host.Call("Profiler.GetRuntimeMemorySize(nil)"));

        // Emptied so that the errors and exceptions checked below can only come from the sample
        // calls.
        host.Host.ClearLog();
        Assert.Equal("0", host.Call("Profiler.BeginSample(id('battle'))"));
        Assert.Empty(host.Host.Thrown);
        // No string is registered under this number. The call returns nothing and leaves two
        // traces, a logged error with the id and a recorded argument error, but the script isn't
        // stopped.
        Assert.Equal("0", host.Call("Profiler.BeginSample(987654)"));
        Assert.Contains(host.Host.Errors, e => e.StartsWith("字符串id不存在！987654", StringComparison.Ordinal));
        Assert.Contains(host.Host.Thrown, t => t.Contains("期望：LUA_TNUMBER", StringComparison.Ordinal));
        Assert.Equal("0", host.Call("Profiler.EndSample(1, 2, 3)"));
        NimboEngine.Profiling.Profiler.logFile = null;
        NimboEngine.Profiling.Profiler.enabled = false;
        NimboEngine.Profiling.Profiler.maxNumberOfSamplesPerFrame = 8 * 1024 * 1024;
    }
}
