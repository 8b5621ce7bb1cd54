using BenchmarkDotNet.Attributes;
using NimboEngine;

namespace Nimbo.Bench;

/// <summary>
/// Eight cool-down sprites, radial fills swept a little further every frame: the cost of one frame and what it
/// allocates (the goal is nothing once warm). The reference is the same frame with the fills standing still.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class RadialFillBenchmarks
{
    private const int Frames = 2_000;
    private const int Sprites = 8;
    private const int Steps = 240;

    private readonly UITexture[] fills = new UITexture[Sprites];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        GameObject rootGo = BenchUi.Root();
        UIPanel panel = TesselTools.AddChild<UIPanel>(rootGo);
        for (int i = 0; i < Sprites; i++)
        {
            UITexture t = TesselTools.AddChild<UITexture>(panel.gameObject);
            t.mainTexture = Texture2D.whiteTexture;
            t.SetDimensions(64, 64);
            t.type = UIBasicSprite.Type.Filled;
            // Every kind of sweep, both ways round.
            t.fillDirection = (i % 3) switch
            {
                0 => UIBasicSprite.FillDirection.Radial360,
                1 => UIBasicSprite.FillDirection.Radial180,
                _ => UIBasicSprite.FillDirection.Radial90,
            };
            t.invert = i % 2 == 1;
            t.transform.localPosition = new Vector3(-300f + i * 80f, 0f, 0f);
            fills[i] = t;
        }
        // Warm: every step of the sweep once, so that every list has grown to its largest.
        for (int i = 0; i < 2 * Steps; i++)
            OneFrame(true);
    }

    private void OneFrame(bool sweep)
    {
        if (sweep)
        {
            frame = (frame + 1) % Steps;
            for (int i = 0; i < Sprites; i++)
                fills[i].fillAmount = (float)((frame + i * 29) % Steps + 1) / Steps;
        }
        Engine.Step(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Description = "one frame, 8 radial fills swept every frame", OperationsPerInvoke = Frames)]
    public void SweepFrame()
    {
        for (int i = 0; i < Frames; i++)
            OneFrame(true);
    }

    [Benchmark(Baseline = true, Description = "the same frame, the fills standing still", OperationsPerInvoke = Frames)]
    public void StillFrame()
    {
        for (int i = 0; i < Frames; i++)
            OneFrame(false);
    }
}
