namespace NimboEngine.Rendering;

/// <summary>
/// A back end that also carries out immediate drawing commands (<see cref="GL"/>) outside the frame's cameras.
/// Back ends without it ignore them.
/// </summary>
public interface IImmediateRenderBackend
{
    /// <summary>Clears the screen's buffers now: depth when <paramref name="clearDepth"/>, colour to <paramref name="backgroundColor"/> when <paramref name="clearColor"/>.</summary>
    void Clear(bool clearDepth, bool clearColor, Color backgroundColor);
}
