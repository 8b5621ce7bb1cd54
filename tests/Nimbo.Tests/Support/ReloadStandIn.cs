using System;
using Lua4Nimbo;
using RuVev;

namespace Nimbo.Tests.Support;

/// <summary>
/// A test's reload entry for the wiring: each part it is given stands in for the reload proxy's, the others are
/// the proxy's own.
/// </summary>
internal sealed class ReloadStandIn : IReloadEntry
{
    /// <summary>Takes the errors that would reach the error screen.</summary>
    public Action<string>? ShowError { get; init; }

    /// <summary>Takes the reloads asked for.</summary>
    public Action? Reload { get; init; }

    /// <summary>Takes the handlers joined to the reload screen's pre-reload event.</summary>
    public Action<Action>? JoinPreReload { get; init; }

    public void StartReload()
    {
        if (Reload is { } reload)
            reload();
        else
            ReloadProxy.StartReload();
    }

    public void ShowErrorReload(string error)
    {
        if (ShowError is { } show)
            show(error);
        else
            ReloadProxy.ShowErrorReload(error);
    }

    /// <summary>Whether the entry can reload at all (the content may lack the reload screen).</summary>
    public bool CanReload { get; init; } = true;

    public string? CannotReload => CanReload ? null : "the content needs the reload screen";

    public ReloadScreenState Screen => ReloadProxy.ScreenState();

    public void AddPreReloadHandler(Action handler)
    {
        if (JoinPreReload is { } join)
            join(handler);
        else
            RuVev.Reload.PreReloadEvent += handler;
    }

    public void RemovePreReloadHandler(Action handler) => RuVev.Reload.PreReloadEvent -= handler;

    public void ReportError(string error) => ReloadProxy.ReportError(error);

    public void AddReloadHandler(Action handler) => RuVev.Reload.ReloadEvent += handler;

    public void RemoveReloadHandler(Action handler) => RuVev.Reload.ReloadEvent -= handler;
}
