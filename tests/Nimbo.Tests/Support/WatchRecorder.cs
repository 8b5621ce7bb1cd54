using System;
using System.Collections.Generic;
using Lua4Nimbo;

namespace Nimbo.Tests.Support;

/// <summary>
/// A watcher of the content for a test: attached to the host's wiring as the program attaches its own, it notes what
/// the host tells it, in order, and is detached again when disposed.
/// </summary>
internal sealed class WatchRecorder : IContentWatch, IDisposable
{
    private readonly IDisposable attached;

    public WatchRecorder() => attached = HostWiring.AttachWatch(this);

    /// <summary>What the host told, one entry a call: the call's name, and a failed start's message after a colon.</summary>
    public List<string> Heard { get; } = new();

    public void ReloadStarted() => Heard.Add("reload started");

    public void GameUp() => Heard.Add("game up");

    public void ErrorScreenUp() => Heard.Add("error screen up");

    public void StartFailed(string message) => Heard.Add("start failed: " + message);

    public void Quitting() => Heard.Add("quitting");

    /// <summary>The closes of old states told, apart from <see cref="Heard"/>: "closing", then "closed" once it ended.</summary>
    public List<string> Closes { get; } = new();

    public void OldGameClosing() => Closes.Add("closing");

    public void OldGameClosed() => Closes.Add("closed");

    // On the watchdog's thread; no test of the recorder's keeps a call running that long.
    public void ScriptCallStuck(IStuckScriptCall call)
    {
        lock (Heard)
            Heard.Add("script call stuck");
    }

    public void Dispose() => attached.Dispose();
}
