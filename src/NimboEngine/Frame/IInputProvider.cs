namespace NimboEngine;

/// <summary>
/// Reads the input devices. The engine calls it first in every frame, before any component runs; headless there is
/// none and input stays idle.
/// </summary>
public interface IInputProvider
{
    void PollInput();
}
