/*
 * Checks that the table given to PlatformServices.Install is what sound, clipboard, screen and URL
 * calls go through, and that replacing it or resetting the engine cuts those links. Device and
 * Board are recording doubles: one notes that it was disposed, the other keeps the text it was
 * given. A test installs a table, acts through the public engine classes and then looks at the
 * doubles.
 */
using System;
using System.Collections.Generic;
using NimboEngine.Rendering;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Platform;

/// <summary>
/// The current table is process-wide state. Classes in one xUnit collection do not run in parallel,
/// so they cannot replace each other's table midway.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class PlatformServicesTests : EngineTest
{
    private sealed class Device : IAudioBackend
    {
        /// <summary>
        /// Set only by Dispose, so it tells whether the engine closed the device.
        /// </summary>
        public bool Closed;

        public string name => "test device";

        public void Start(AudioVoice voice)
        {
        }

        public void Update(AudioVoice voice)
        {
        }

        public void Stop(AudioVoice voice)
        {
        }

        public void Dispose() => Closed = true;
    }

    private sealed class Board : IClipboard
    {
        public string Text = string.Empty;

        public string GetText() => Text;

        public void SetText(string text) => Text = text;
    }

    [Fact]
    public void The_sound_device_of_a_table_lasts_as_long_as_the_table()
    {
        var device = new Device();
        PlatformServices.Install(new PlatformServices { OpenAudio = () => device });
        // Checked before the table is replaced, to show that this device was the one in use when
        // it is later closed.
        Assert.Same(device, AudioSettings.backend);

        // A table installed in its place closes the device, and without one of its own sound runs silently.
        var board = new Board();
        PlatformServices.Install(new PlatformServices { Clipboard = board });
        Assert.True(device.Closed);
        Assert.IsType<SilentAudioBackend>(AudioSettings.backend);
        GUIUtility.systemCopyBuffer = "copied";
        Assert.Equal("copied", board.Text);
    }

    [Fact]
    public void An_engine_reset_takes_the_whole_table_away()
    {
        var device = new Device();
        var board = new Board();
        // These lists record calls that reach the table; they must stay empty, because the calls
        // come after the reset.
        var opened = new List<Uri>();
        var asked = new List<(int, int, bool)>();
        PlatformServices.Install(new PlatformServices
        {
            Renderer = new HeadlessRenderBackend(),
            OpenAudio = () => device,
            Clipboard = board,
            ChangeResolution = (w, h, full) => asked.Add((w, h, full)),
            OpenUrl = opened.Add,
        });

        Engine.Reset();

        Assert.Same(PlatformServices.None, PlatformServices.Current);
        Assert.Null(RenderPipeline.backend);
        Assert.True(device.Closed);
        // Without a table the clipboard still works inside the process: the text can be read back,
        // but the old board never receives it.
        GUIUtility.systemCopyBuffer = "kept in the process";
        Assert.Equal("", board.Text);
        Assert.Equal("kept in the process", GUIUtility.systemCopyBuffer);
        // The new size must still show in Screen although the old table's callback is not called.
        Screen.SetResolution(640, 480, false);
        Assert.Empty(asked);
        Assert.Equal((640, 480), (Screen.width, Screen.height));
        Application.OpenURL("https://example.com/");
        Assert.Empty(opened);
    }
}
