/*
 * Snapshots a whole frame, needed because the pipeline reuses its RenderFrame objects and clears
 * their lists on the next build. From records each camera view in drawing order, then the
 * constructor adds the frame's own values.
 */
using System.Collections.Generic;

namespace NimboEngine.Rendering;

/// <summary>A copy of one frame as the headless back end saw it.</summary>
public sealed class RecordedFrame
{
    private RecordedFrame(RenderFrame frame, List<RecordedCamera> cameras)
    {
        frameCount = frame.frameCount;
        screenWidth = frame.screenWidth;
        screenHeight = frame.screenHeight;
        isSingleCamera = frame.isSingleCamera;
        lightCount = frame.lights.Count;
        this.cameras = cameras;
    }

    public int frameCount { get; }

    public int screenWidth { get; }

    public int screenHeight { get; }

    public bool isSingleCamera { get; }

    /// <summary>
    /// Only the number of lights is kept, not the lights themselves.
    /// </summary>
    public int lightCount { get; }

    public IReadOnlyList<RecordedCamera> cameras { get; }

    /// <summary>The recorded camera of that name, or null.</summary>
    public RecordedCamera? Camera(string name)
    {
        // Names need not be unique: the first match in drawing order wins, and the comparison is
        // case-sensitive.
        foreach (RecordedCamera c in cameras)
            if (c.name == name)
                return c;
        return null;
    }

    internal static RecordedFrame From(RenderFrame frame)
    {
        var cameras = new List<RecordedCamera>(frame.cameras.Count);
        foreach (CameraView v in frame.cameras)
            cameras.Add(RecordedCamera.From(v));
        return new RecordedFrame(frame, cameras);
    }
}
