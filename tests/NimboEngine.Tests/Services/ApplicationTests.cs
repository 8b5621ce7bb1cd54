/*
 * Tests the services an application uses outside its scenes: quitting, the persistent data folder,
 * screenshots, opening addresses and keyboard input per frame. Quit tests register handlers
 * through Ask and read the outcome from Application, Journal and the saved preferences. Platform
 * tests install a PlatformServices with recording delegates, so nothing reaches the system. Most
 * of this state is static, which is why each class undoes its changes in its own Dispose.
 */
using System;
using System.Collections.Generic;
using System.IO;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Services;

/// <summary>Hears the application quitting.</summary>
public class QuitListener : OstraBehaviour
{
    protected override void OnApplicationQuit() => Journal.Write(gameObject.name + ":Quit");
}

[Collection(ServicesCollection.Name)]
public sealed class ApplicationTests : EngineTest, IDisposable
{
    /// <summary>
    /// Application.persistentDataPath is this folder while a test runs, so preferences and
    /// screenshots land here and go away with it.
    /// </summary>
    private readonly TempFolder data = new();
    private readonly List<Func<bool>> askers = new();

    /// <summary>
    /// Listing IDisposable again makes xunit call this version through the interface. An explicit
    /// member cannot be called by its simple name, so the Dispose() at the end is the inherited one
    /// and not a recursion. The handlers go first, because the event is static and would keep them
    /// for the next test.
    /// </summary>
    void IDisposable.Dispose()
    {
        foreach (Func<bool> asker in askers)
            Application.wantsToQuit -= asker;
        Application.ResetQuit();
        data.Dispose();
        Dispose();
    }

    private void Ask(Func<bool> asker)
    {
        // Remembered so that Dispose can take the same delegate off again; a lambda written a
        // second time would not match.
        askers.Add(asker);
        Application.wantsToQuit += asker;
    }

    [Fact]
    public void A_refused_quit_keeps_everything_running()
    {
        new GameObject("Player").AddComponent<QuitListener>();
        PlayerPrefs.SetInt("unsaved", 1);
        var asked = new List<string>();
        Ask(() => { asked.Add("first"); return true; });
        Ask(() => { asked.Add("second"); return false; });
        Ask(() => { asked.Add("third"); return true; });

        Application.Quit();

        // Asking stops at the first refusal, so the third handler is not called.
        Assert.Equal(new[] { "first", "second" }, asked);
        Assert.False(Application.QuitRequested);
        Assert.Equal("", Journal.Take());
        // The unsaved value shows that a refused quit does not write the preferences either.
        Assert.False(File.Exists(data.File(PlayerPrefs.FileName)));
    }

    [Fact]
    public void A_handler_that_throws_refuses_and_is_logged()
    {
        // An exception counts as a refusal, so a broken handler cannot let the application close
        // and lose what it was guarding.
        Ask(() => throw new InvalidOperationException("veto failed"));

        Application.Quit();

        Assert.False(Application.QuitRequested);
        Assert.Contains(Errors, e => e.Contains("veto failed"));
    }

    [Fact]
    public void A_quit_tells_the_components_saves_the_preferences_and_stops_the_loop_once()
    {
        new GameObject("Player").AddComponent<QuitListener>();
        PlayerPrefs.SetInt("level", 4);
        int quittingRaised = 0;
        void OnQuitting() => quittingRaised++;
        Application.quitting += OnQuitting;
        Ask(() => true);
        try
        {
            Application.Quit(3);
            // The second call changes nothing: the exit code stays 3, and neither the event nor
            // the components hear of the quit twice.
            Application.Quit();
        }
        finally
        {
            Application.quitting -= OnQuitting;
        }

        Assert.True(Application.QuitRequested);
        Assert.Equal((3, 1), (Application.ExitCode, quittingRaised));
        Assert.Equal("Player:Quit", Journal.Take());
        // Drops the values held in memory, so the 4 read next must come from the file the quit
        // saved.
        PlayerPrefs.Forget();
        Assert.Equal(4, PlayerPrefs.GetInt("level"));
    }

    [Fact]
    public void The_persistent_data_folder_follows_the_override()
    {
        Assert.Equal(data.Path, Application.persistentDataPath);
        // The trailing slash is removed from the path, and the folder exists afterwards although
        // nothing here creates it.
        Application.SetPersistentDataPath(data.Path + "/nested/");
        Assert.Equal(Path.Combine(data.Path, "nested"), Application.persistentDataPath);
        Assert.True(Directory.Exists(Application.persistentDataPath));
        // Puts the static path back to the test's own folder before the cleanup.
        Application.SetPersistentDataPath(data.Path);
    }

    /// <summary>
    /// Only an absolute value is used, with or without a trailing slash. Null, empty and relative
    /// values fall back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/srv/data", "/srv/data/nimbo")]
    [InlineData("/srv/data/", "/srv/data/nimbo")]
    [InlineData(null, "/home/ann/.local/share/nimbo")]
    [InlineData("", "/home/ann/.local/share/nimbo")]
    [InlineData("relative/data", "/home/ann/.local/share/nimbo")]
    public void The_default_data_folder_follows_xdg(string? xdg, string expected) =>
        Assert.Equal(expected, Application.DefaultPersistentDataPath(xdg, "/home/ann"));

    [Theory]
    [InlineData("../escape.png")]
    [InlineData("/tmp/escape.png")]
    public void Screenshots_stay_inside_the_data_folder(string name)
    {
        string? written = null;
        // Records the path it is given, so a null afterwards proves the name was refused before
        // the platform was asked to write anything.
        PlatformServices.Install(new PlatformServices { SaveScreenshot = path => { written = path; return true; } });
        try
        {
            Application.CaptureScreenshot(name);
            Assert.Null(written);
            Assert.Contains(Errors, e => e.StartsWith("CaptureScreenshot:", StringComparison.Ordinal));

            Application.CaptureScreenshot("shots/one.png");
            // A relative name may contain folders and is resolved under the data folder.
            Assert.Equal(Path.Combine(data.Path, "shots", "one.png"), written);
        }
        finally
        {
            PlatformServices.Remove();
        }
    }

    [Fact]
    public void Only_web_and_mail_addresses_are_opened()
    {
        var opened = new System.Collections.Generic.List<string>();
        PlatformServices.Install(new PlatformServices { OpenUrl = uri => opened.Add(uri.AbsoluteUri) });
        try
        {
            Application.OpenURL("https://example.com/help");
            Application.OpenURL("mailto:team@example.com");
            Application.OpenURL("file:///etc/passwd");
            Application.OpenURL("javascript:alert(1)");
            // Not an address at all: passed on to a system command, it could be taken for an
            // option. It is one of the three refusals counted below, with the file and javascript
            // addresses.
            Application.OpenURL("-n http://x");
        }
        finally
        {
            PlatformServices.Remove();
        }

        Assert.Equal(new[] { "https://example.com/help", "mailto:team@example.com" }, opened);
        Assert.Contains(Logs, l => l.Type == LogType.Log && l.Message == "OpenURL: https://example.com/help");
        Assert.Equal(3, Logs.FindAll(l => l.Type == LogType.Warning && l.Message.StartsWith("OpenURL refused", StringComparison.Ordinal)).Count);
    }
}

/// <summary>Reads a key in its Update, as game code does.</summary>
public class KeyWatcher : OstraBehaviour
{
    /// <summary>
    /// Writes the frame number with each change, so a test can tell in which frame a key event was
    /// seen and whether it was seen twice.
    /// </summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            Journal.Write("down@" + Time.frameCount);
        if (Input.GetKeyUp(KeyCode.Escape))
            Journal.Write("up@" + Time.frameCount);
    }
}

[Collection(ServicesCollection.Name)]
public sealed class InputFrameTests : EngineTest, IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so this clears keys and queued events left by
    /// earlier tests before the first frame runs.
    /// </summary>
    public InputFrameTests() => Input.Reset();

    void IDisposable.Dispose()
    {
        Input.Reset();
        Dispose();
    }

    [Fact]
    public void Each_frame_sees_the_input_queued_before_it_once()
    {
        new GameObject("Watcher").AddComponent<KeyWatcher>();
        Step();
        // Queued after frame 1, so the watcher sees it in frame 2. Frame 3 reports nothing,
        // because a press counts as "down" for one frame only.
        Input.Queue.KeyDown(KeyCode.Escape);
        Step(2);
        Input.Queue.KeyUp(KeyCode.Escape);
        Input.Queue.KeyDown(KeyCode.Escape);
        Input.Queue.KeyUp(KeyCode.Escape);
        // Three changes of one key are waiting, and each gets a frame of its own: up in 4, down in
        // 5, up in 6. Taken together in one frame, the quick press in the middle could be lost.
        // Frame 7 shows that nothing is repeated.
        Step(4);

        Assert.Equal("down@2 up@4 down@5 up@6", Journal.Take());
    }
}
