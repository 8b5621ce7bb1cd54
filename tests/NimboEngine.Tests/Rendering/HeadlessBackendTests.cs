/*
 * Drives the engine and the headless back end to check what is kept: frames are counted even when
 * none are recorded, and immediate clears are held in a bounded list.
 */
using System;
using Xunit;

namespace NimboEngine.Tests.Rendering;

/// <summary>What the headless back end keeps of the frames it is handed.</summary>
public class HeadlessBackendTests : RenderingFixture
{
    [Fact]
    public void Keeping_no_frames_counts_them_records_none_and_makes_no_garbage_once_warm()
    {
        MakeCamera("Main", new Vector3(0f, 0f, -5f));
        MakeCube("Cube", Vector3.zero);
        Frame();
        Backend.historyLength = 0;
        Assert.Empty(Backend.frames);

        int before = Backend.framesRendered;
        // This step comes before the first reading so that one-time allocations are not measured;
        // it also makes the expected count 1 + 20 = 21.
        Engine.Step(0.02f);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            Engine.Step(0.02f);
        long made = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(before + 21, Backend.framesRendered);
        Assert.Empty(Backend.frames);
        Assert.Null(Backend.lastFrame);
        Assert.Equal(0, made);
        Assert.Throws<ArgumentOutOfRangeException>(() => Backend.historyLength = -1);
    }

    [Fact]
    public void Immediate_clears_keep_only_the_newest()
    {
        for (int i = 0; i < 300; i++)
            Backend.Clear(false, true, new Color(i / 300f, 0f, 0f, 1f));
        Assert.Equal(256, Backend.immediateClears.Count);
        // Of 300 clears the first 44 are gone, and the newest, i = 299, sits last.
        Assert.Equal(new Color(299 / 300f, 0f, 0f, 1f), Backend.immediateClears[255].backgroundColor);
    }
}
