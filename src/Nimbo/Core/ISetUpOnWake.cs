namespace Lua4Nimbo;

/// <summary>
/// A game-world component that takes its state when it wakes (its creation step). Added to an object that has not
/// been active since, it has not woken yet: the script functions that need that state refuse to run until it has.
/// </summary>
internal interface ISetUpOnWake
{
    bool HasWoken { get; }
}
