/*
 * Checks that the warm-up component hands shader variants to the renderer one a frame, and what
 * happens when a variant fails. The headless backend counts the warm-ups and is installed before
 * the component is created; the inherited fixture supplies the frame steps and the captured log.
 * Tests add variants, step, and compare the count with the component's queue and collection.
 */
using System.Collections.Generic;
using Nimbo.Tests.Shell;
using NimboEngine;
using NimboEngine.Rendering;
using RuVev;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Rendering;

public sealed class ShaderWarmUpTests : ReloadFixture
{
    private readonly HeadlessRenderBackend backend = new();
    private readonly ShaderWarmUp warmUp;

    public ShaderWarmUpTests()
    {
        PlatformServices.Install(new PlatformServices { Renderer = backend });
        warmUp = new GameObject("WarmUp").AddComponent<ShaderWarmUp>();
    }

    private static ShaderVariantInfo Variant(string shader, params string[] keywords) =>
        new(Shader.Find(shader)!, PassType.Normal, keywords);

    [Fact]
    public void Variants_are_warmed_one_a_frame_and_additions_during_a_run_only_queue()
    {
        warmUp.AddWrapQueueImpl(new List<ShaderVariantInfo> { Variant("Standard", "FOG"), Variant("Diffuse") });
        ShaderVariantCollection collection = warmUp.Collection!;
        Assert.Equal(1, backend.warmups); // the first variant goes at once
        Assert.Single(warmUp.Queueu!);

        warmUp.AddWrapQueueImpl(new List<ShaderVariantInfo> { Variant("Unlit/Texture") });
        Assert.Same(collection, warmUp.Collection);
        Assert.Equal(2, warmUp.Queueu!.Count);
        Assert.Equal(1, backend.warmups);

        Step();
        Assert.Equal(2, backend.warmups);
        Assert.Equal(1, collection.variantCount); // the warmed one was cleared before the next
        Step();
        Assert.Equal(3, backend.warmups);
        // The queue is empty by now, so this frame only ends the run: the collection is destroyed
        // and let go without another warm-up.
        Step();
        Assert.Null(warmUp.Collection);
        Assert.False(collection);
        Assert.Equal(3, backend.warmups);
    }

    [Fact]
    public void A_rejected_variant_ends_the_run_and_later_additions_only_queue_until_teardown()
    {
        Shader doomed = Shader.Register("Test/Doomed");
        // The C# reference outlives the shader, so the variant can still be built and queued, and
        // the failure comes inside the run.
        Object.DestroyImmediate(doomed);

        warmUp.AddWrapQueueImpl(new List<ShaderVariantInfo> { new(doomed, PassType.Normal, new string[0]) });
        Step();

        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception);
        ShaderVariantCollection stuck = warmUp.Collection!;
        Assert.NotNull(stuck);
        // The collection left from the failed run is still set, so this addition queues as it
        // would during a run.
        warmUp.AddWrapQueueImpl(new List<ShaderVariantInfo> { Variant("Diffuse") });
        Step();
        Assert.Single(warmUp.Queueu!);
        Assert.Equal(0, backend.warmups);

        Object.DestroyImmediate(warmUp.gameObject);
        Step();
        Assert.False(stuck);
    }
}
