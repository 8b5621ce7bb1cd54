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

    /// <summary>Copies drawn outside of any camera, oldest first; the newest 256 are kept.</summary>
    public IReadOnlyList<BlitCommand> immediateBlits => blits;

    public void Blit(BlitCommand blit)
    {
        // A run without a window may copy every frame for hours: only the recent past is worth keeping.
        if (blits.Count == 256)
            blits.RemoveAt(0);
        blits.Add(blit);
    }

    /// <summary>How many recorded frames to keep (the newest); 1 keeps only the last.</summary>
    public int historyLength { get; set; } = 1;

    /// <summary>Frames handed over so far, single-camera renders included.</summary>
    public int framesRendered { get; private set; }

    public int warmups { get; private set; }

    /// <summary>The immediate clears asked for, oldest first.</summary>
    public IReadOnlyList<RecordedClear> immediateClears => clears;

    public RecordedFrame? lastFrame => history.Count > 0 ? history[history.Count - 1] : null;

    /// <summary>The kept frames, oldest first.</summary>
    public IReadOnlyList<RecordedFrame> frames => history;

    public void Render(RenderFrame frame)
    {
        framesRendered++;
        history.Add(RecordedFrame.From(frame));
        int keep = historyLength < 1 ? 1 : historyLength;
        if (history.Count > keep)
            history.RemoveRange(0, history.Count - keep);
    }

    public void WarmupShaders() => warmups++;

    public void Clear(bool clearDepth, bool clearColor, Color backgroundColor) =>
        clears.Add(new RecordedClear(clearDepth, clearColor, backgroundColor));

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
