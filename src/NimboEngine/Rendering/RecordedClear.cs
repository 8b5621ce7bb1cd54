namespace NimboEngine.Rendering;

/// <summary>One immediate clear as the headless back end wrote it down.</summary>
public readonly record struct RecordedClear(bool clearDepth, bool clearColor, Color backgroundColor);
