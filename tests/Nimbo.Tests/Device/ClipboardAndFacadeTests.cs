/*
 * Checks the clipboard path from Clipboard through GUIUtility.systemCopyBuffer to the IClipboard
 * installed in PlatformServices, and pins how the recording and AR facades answer and how
 * GMInterface keeps its callbacks. PlatformServices and JavaRuntime hold static state that the
 * tests replace in their own bodies. xUnit builds a new instance for each test, so the fixture is
 * set up before the body runs and Dispose clears up after it.
 */
using System;
using System.Collections.Generic;
using Lua4Nimbo;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Device;

public sealed class ClipboardAndFacadeTests : IDisposable
{
    private readonly PlatformFixture fx = new();

    public void Dispose()
    {
        // An installed clipboard is static state and would otherwise carry over into the next
        // test.
        PlatformServices.Remove();
        fx.Dispose();
    }

    private sealed class WindowClipboard : IClipboard
    {
        public string Text = string.Empty;

        public string GetText() => Text;

        public void SetText(string text) => Text = text;
    }

    [Fact]
    public void ClipboardGoesThroughTheEnginesCopyBufferToTheWindowLibrary()
    {
        var window = new WindowClipboard();
        PlatformServices.Install(new PlatformServices { Clipboard = window });

        Clipboard.SetText("复制 copy");
        Assert.Equal("复制 copy", window.Text);
        Assert.Equal("复制 copy", GUIUtility.systemCopyBuffer);

        // Writing the field directly stands for a copy made by another program; GetText has to
        // read through to the window instead of returning the text last set.
        window.Text = "from elsewhere";
        Assert.Equal("from elsewhere", Clipboard.GetText());
    }

    [Fact]
    public void ClipboardWithoutAWindowRoundTripsInsideTheProcess()
    {
        PlatformServices.Remove();
        Clipboard.SetText("line 1\nline 2");
        Assert.Equal("line 1\nline 2", Clipboard.GetText());
    }

    [Fact]
    public void ClipboardFailuresReachTheCaller()
    {
        JavaRuntime.Unregister(JavaRuntime.ClipboardClassName);
        Assert.Throws<JavaException>(() => new AndroidBoard());

        // A registered class without methods lets the constructor succeed, which moves the failure
        // to the individual calls.
        JavaRuntime.Register(new JavaPeer(JavaRuntime.ClipboardClassName));
        var board = new AndroidBoard();
        Assert.Throws<JavaException>(() => board.SetText("x"));
        Assert.Throws<JavaException>(() => board.GetText());
    }

    [Fact]
    public void RecordingIsAbsent()
    {
        Assert.False(VxReplayKit.APIAvailable());
        Assert.False(VxReplayKit.StartRecording(true, true));
        Assert.False(VxReplayKit.IsRecording());
        VxReplayKit.StopRecording();
        Assert.False(VxReplayKit.RecordingAvailable());
        Assert.False(VxReplayKit.Preview());
        Assert.False(VxReplayKit.Discard());
        Assert.Equal(string.Empty, VxReplayKit.GetLastError());
    }

    [Fact]
    public void AugmentedRealityIsAbsent()
    {
        VxARCore ar = VxARCore.Instance();
        Assert.Same(ar, VxARCore.Instance());
        Assert.False(VxARCore.IsSupportAR());

        bool clicked = false;
        // The handler would set the flag, so a False at the end shows that the click was dropped
        // even after starting the session and plane detection.
        ar.OnPlaneClick = (_, _, _) => clicked = true;
        ar.StartAR();
        ar.PlaneDetectionON();
        ar.CallOnPlaneClick(new Vector2(10f, 20f));
        ar.PlaneDetectionOFF();
        ar.StopAR();

        Assert.False(clicked);
        Assert.False(ar.IsSessionStarted());
        Assert.Equal(0, ar.GetDetectedPlaneNum());
        ar.GetCameraPose(out Vector3 position, out Quaternion rotation, out Matrix4x4 projection);
        Assert.Equal(Vector3.zero, position);
        Assert.Equal(Quaternion.identity, rotation);
        Assert.Equal(Matrix4x4.identity, projection);
    }

    [Fact]
    public void DebugCommandHooks()
    {
        var gm = new GameObject("gm").AddComponent<GMInterface>();
        var seen = new List<string>();

        // No respfunc is set yet, so this call must pass without throwing or recording anything.
        gm.RespFunc(true);
        gm.AddFunc(c => seen.Add("a:" + c));
        gm.AddFunc(c => seen.Add("b:" + c));
        gm.gm_func!("help");
        // AddFunc chains its handlers and both answer in order, whereas AddRunLuaFunc replaces the
        // earlier one, so run1 is missing from the expected list.
        gm.AddRunLuaFunc(c => seen.Add("run1:" + c));
        gm.AddRunLuaFunc(c => seen.Add("run2:" + c));
        gm.run_lua_func!("print(1)");
        gm.respfunc = ok => seen.Add("resp:" + ok);
        gm.RespFunc(false);

        Assert.Equal(new[] { "a:help", "b:help", "run2:print(1)", "resp:False" }, seen);
    }
}
