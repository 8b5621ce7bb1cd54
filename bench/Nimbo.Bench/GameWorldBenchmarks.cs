/*
 * Builds one scene in Setup and times two separate workloads on it. RoleAudioFrame only advances
 * the engine, so its cost comes from the roles that Setup left playing. TraceLane never steps the
 * engine: it reads the lane and the points prepared in Setup, which must therefore both exist
 * before it runs.
 */
using BenchmarkDotNet.Attributes;
using Lua4Nimbo;
using NimboEngine;

namespace Nimbo.Bench;

/// <summary>
/// Frames of 100 roles whose one-shots are still sounding (their per-frame bookkeeping runs every frame), and traces
/// of points along a lane of 40 segments. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class GameWorldBenchmarks
{
    /// <summary>
    /// Also given as OperationsPerInvoke, so the reported time is per trace; loop count and divisor
    /// have to stay equal.
    /// </summary>
    private const int Traces = 10_000;

    private PathLine lane = null!;
    private Vector3[] points = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        RoleAudioSource.ResetShared();
        // 3,600,000 samples at 1,000 a second last an hour, or 216,000 frames of 1/60 s; a short
        // clip would end during the run and leave the frames with less to do.
        AudioClip longClip = AudioClip.Create("long", 1000 * 3600, 1, 1000, false);
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("role " + i);
            go.AddComponent<AudioSource>().playOnAwake = false;
            RoleAudioSource.Bind(go).PlayOneShotDelay(longClip, 1f, 0f, 1f, -1, 0f);
        }

        lane = PathLine.Create(null, "lane", Vector3.zero, 0f);
        // Each pass adds a straight and an arc, which gives the 40 segments; the arc's sign
        // alternates, so the bends do not all turn the same way.
        for (int i = 0; i < 20; i++)
        {
            lane.AddLine(0f, 10f, 0f, 3f);
            lane.AddArc(0f, 5f, i % 2 == 0 ? 45f : -45f, 0f, 0f);
        }
        points = new Vector3[64];
        // The fixed seed picks the same segments in every run, which keeps results comparable.
        var random = new System.Random(3);
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = lane.Segments![random.Next(lane.Segments.Count)].Root.TransformPoint(new Vector3(0.5f, 0f, 1f));
        }
        Engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RoleAudioSource.ResetShared();
        Engine.Reset();
    }

    [Benchmark(Description = "frame with 100 sounding roles")]
    public void RoleAudioFrame() => Engine.Step(1f / 60f);

    [Benchmark(Description = "trace along a 40-segment lane", OperationsPerInvoke = Traces)]
    public int TraceLane()
    {
        int found = 0;
        // The mask works as a modulo only because there are 64 points: i = 64 starts again at
        // point 0. Returning the sum keeps the traces from being optimised away.
        for (int i = 0; i < Traces; i++)
        {
            if (lane.TraceSegmentAndLine(points[i & 63], 0, PathLine.TraceMode.Normal, out int k, out _, out _))
                found += k;
        }
        return found;
    }
}
