using System.Collections;
using System.Collections.Generic;
using Misc;
using NimboEngine;
using Object = NimboEngine.Object;

namespace RuVev;

/// <summary>
/// Warms the shader variants that scripts queue, one variant at a time and at most one a frame, so that the first
/// draw with a variant does not stall a frame.
/// </summary>
public sealed class ShaderWarmUp : SingletonComponent<ShaderWarmUp>
{
    /// <summary>Variants waiting to be warmed, first in first out.</summary>
    public Queue<ShaderVariantInfo>? Queueu;

    /// <summary>The collection of the run in progress; null when no run is in progress.</summary>
    public ShaderVariantCollection? Collection;

    protected override void MyAwake() => Queueu = new Queue<ShaderVariantInfo>();

    protected override void MyDestroy()
    {
        Queueu?.Clear();
        Queueu = null;
        if (Object.IsAlive(Collection))
            Object.Destroy(Collection);
        Collection = null;
    }

    /// <summary>Queues the variants in list order and starts a run unless one is in progress.</summary>
    public void AddWrapQueueImpl(List<ShaderVariantInfo> shaders)
    {
        Queueu ??= new Queue<ShaderVariantInfo>();
        foreach (ShaderVariantInfo info in shaders)
            Queueu.Enqueue(info);
        if (Collection is null)
            StartCoroutine(WarmUpRoutine());
    }

    private IEnumerator WarmUpRoutine()
    {
        ShaderVariantCollection collection = Collection = new ShaderVariantCollection();
        while (true)
        {
            if (Queueu is null || Queueu.Count == 0)
            {
                Object.Destroy(collection);
                Collection = null;
                yield break;
            }

            ShaderVariantInfo info = Queueu.Dequeue();
            collection.Add(new ShaderVariantCollection.ShaderVariant(info.Shader, info.PassType, info.Keywords));
            collection.WarmUp();
            yield return null;
            while (!collection.isWarmedUp)
                yield return null;
            collection.Clear();
        }
    }
}
