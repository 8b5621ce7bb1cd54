using System;

namespace Lua4Nimbo;

/// <summary>
/// The application's quit as the rest of the host uses it: asking for it, the ordered handlers it runs, and whether
/// it has begun. The application singleton serves it; a test may stand in.
/// </summary>
public interface IApplicationQuit
{
    /// <summary>Asks the application to quit; the vetoes may refuse.</summary>
    void Quit();

    /// <summary>Adds a handler that runs when quitting begins, lowest order first.</summary>
    void AddQuitHandler(Action handler, int order);

    void RemoveQuitHandler(Action handler);

    /// <summary>Quitting has begun.</summary>
    bool InQuit { get; }
}
