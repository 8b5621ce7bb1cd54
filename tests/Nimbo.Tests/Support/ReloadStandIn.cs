using System;
using Lua4Nimbo;

namespace Nimbo.Tests.Support;

/// <summary>
/// A test's reload entry for the wiring: each part it is given stands in for the reload proxy's, the others are
/// the proxy's own.
/// </summary>
internal sealed class ReloadStandIn : IReloadEntry
{
    private static readonly HostWiring Shell = new();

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
            Shell.StartReload();
    }

    public void ShowErrorReload(string error)
    {
        if (ShowError is { } show)
            show(error);
        else
            Shell.ShowErrorReload(error);
    }

    public bool CanReload => true;

    public void AddPreReloadHandler(Action handler)
    {
        if (JoinPreReload is { } join)
            join(handler);
        else
            Shell.AddPreReloadHandler(handler);
    }

    public void RemovePreReloadHandler(Action handler) => Shell.RemovePreReloadHandler(handler);
}
