/*
 * Drags an item from x -300 to a container at x 300 in a simulated UI world, then checks the
 * item's parent and what the release callback saw.
 */
using Nimbo.Tests.StandIns.Tessel;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.UI;

/// <summary>The drop-release callback of the extended drag-and-drop item.</summary>
[Collection(TesselCollection.Name)]
public sealed class DragDropReleaseTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_callback_runs_after_the_toolkits_own_drop_handling(bool withCallback)
    {
        GameObject target = world.Box("Target", 300f, 200);
        target.AddComponent<UIDragDropContainer>();
        GameObject item = world.Box("Item", -300f);
        UIDragDropItemEx ex = item.AddComponent<UIDragDropItemEx>();
        // Captured inside the callback, because the parent read after the drag would be the same
        // whether the callback ran before or after the reparenting.
        Transform? parentAtCall = null;
        int calls = 0;
        if (withCallback)
            ex.onRealese = () => { calls++; parentAtCall = item.transform.parent; };
        UiWorld.Step();
        UiWorld.DragAcross(-300f, 300f, lastMoveOntoTarget: false);
        Assert.Same(target.transform, item.transform.parent);
        Assert.Equal(withCallback ? 1 : 0, calls);
        if (withCallback)
            Assert.Same(target.transform, parentAtCall);
    }
}
