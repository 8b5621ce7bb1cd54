using System;
using System.Collections.Generic;

namespace NimboEngine.Rendering;

/// <summary>
/// A back end that draws nothing and writes down what it was asked to draw, so that tests and runs without a
/// window can check what a frame would have shown.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend, IImmediateRenderBackend, IBlitRenderBackend
{
    private readonly List<RecordedFrame> history = new();
    private readonly List<RecordedClear> clears = new();
    private readonly List<BlitCommand> blits = new();
    private int keptFrames = 1;

    // A run without a window may go on for hours: only the recent past is worth keeping.
    private const int KeptImmediates = 256;

    /// <summary>Copies drawn outside of any camera, oldest first; the newest 256 are kept.</summary>
    public IReadOnlyList<BlitCommand> immediateBlits => blits;

    public void Blit(BlitCommand blit)
    {
        Keep(blits, blit);
    }

    /// <summary>
    /// How many recorded frames to keep (the newest); 1 keeps only the last, 0 records none (the frames are only
    /// counted, and rendering makes no garbage).
    /// </summary>
    public int historyLength
    {
        get => keptFrames;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            keptFrames = value;
            if (history.Count > value)
                history.RemoveRange(0, history.Count - value);
        }
    }

    /// <summary>Frames handed over so far, single-camera renders included.</summary>
    public int framesRendered { get; private set; }

    public int warmups { get; private set; }

    /// <summary>The immediate clears asked for, oldest first; the newest 256 are kept.</summary>
    public IReadOnlyList<RecordedClear> immediateClears => clears;

    public RecordedFrame? lastFrame => history.Count > 0 ? history[history.Count - 1] : null;

    /// <summary>The kept frames, oldest first.</summary>
    public IReadOnlyList<RecordedFrame> frames => history;

    public void Render(RenderFrame frame)
    {
        framesRendered++;
        if (keptFrames == 0)
            return;
        history.Add(RecordedFrame.From(frame));
        if (history.Count > keptFrames)
            history.RemoveRange(0, history.Count - keptFrames);
    }

    public void WarmupShaders() => warmups++;

    public void Clear(bool clearDepth, bool clearColor, Color backgroundColor) =>
        Keep(clears, new RecordedClear(clearDepth, clearColor, backgroundColor));

    private static void Keep<T>(List<T> list, T item)
    {
        if (list.Count == KeptImmediates)
            list.RemoveAt(0);
        list.Add(item);
    }

    /// <summary>Without a drawing context no pass can be made current.</summary>
    public bool SetPass(Material material, int pass) => false;

    public void Clear()
    {
        history.Clear();
        clears.Clear();
        blits.Clear();
        framesRendered = 0;
        warmups = 0;
    }
}
