using BenchmarkDotNet.Attributes;
using NimboEngine;
using NimboEngine.Rendering;

namespace Nimbo.Bench;

/// <summary>
/// One engine frame of a scene of 20 cubes seen by a camera circling it, with and without 10 lines of 16 points
/// and a trail following a moving object. The camera moves every frame, so every strip is turned to it anew: the
/// cost of the lines and trails is the difference to the frame without them, and what they allocate (the goal is
/// nothing once warm). The back end draws nothing, so only the engine's side is measured.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class LineBenchmarks
{
    private const int Frames = 2_000;

    private Transform camera = null!;
    private Transform comet = null!;
    private int frame;

    /// <summary>Whether the lines and the trail are there (false: the reference frame).</summary>
    [Params(false, true)]
    public bool Lines { get; set; }

    private sealed class NoBackend : IRenderBackend
    {
        public void Render(RenderFrame frame)
        {
        }

        public void WarmupShaders()
        {
        }

        public bool SetPass(Material material, int pass) => false;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Screen.SetResolution(1280, 720, false);
        PlatformServices.Install(new PlatformServices { Renderer = new NoBackend() });
        camera = new GameObject("Camera").AddComponent<Camera>().transform;
        for (int i = 0; i < 20; i++)
            GameObject.CreatePrimitive(PrimitiveType.Cube).transform.position = new Vector3(i % 5 * 2f - 4f, i / 5 * 2f - 4f, 0f);
        var cometGo = new GameObject("Comet");
        comet = cometGo.transform;
        if (Lines)
        {
            for (int l = 0; l < 10; l++)
            {
                LineRenderer line = new GameObject("Line " + l).AddComponent<LineRenderer>();
                line.positionCount = 16;
                for (int p = 0; p < 16; p++)
                    line.SetPosition(p, new Vector3(p * 0.5f - 4f, l - 5f, Mathf.Sin(p) * 0.5f));
                line.SetWidth(0.2f, 0.05f);
                line.SetColors(Color.red, Color.blue);
            }
            TrailRenderer trail = cometGo.AddComponent<TrailRenderer>();
            trail.time = 0.5f;
        }
        for (int i = 0; i < 600; i++)
            OneFrame();
    }

    private void OneFrame()
    {
        frame++;
        float a = frame * 0.01f;
        camera.position = new Vector3(Mathf.Sin(a) * 12f, 1f, -Mathf.Cos(a) * 12f);
        camera.LookAt(Vector3.zero);
        comet.position = new Vector3(Mathf.Sin(a * 7f) * 4f, Mathf.Cos(a * 5f) * 3f, 0f);
        Engine.Step(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlatformServices.Remove();
        Engine.Reset();
    }

    [Benchmark(Description = "one frame of a circling camera over 20 cubes", OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++)
            OneFrame();
    }
}
