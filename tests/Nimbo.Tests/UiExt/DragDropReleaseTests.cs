/*
 * Simulates a mouse drag of one box onto a drop container and checks when the item's release
 * callback runs. The boxes live in a UiWorld created for the test and disposed after it, and Drag
 * feeds mouse input to it through static calls. The callback records the item's parent at the
 * moment it runs, which proves the item had already been moved under the container by then.
 */
using Nimbo.Tests.Tessel;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.UiExt;

/// <summary>The drop-release callback of the extended drag-and-drop item.</summary>
[Collection(TesselCollection.Name)]
public sealed class DragDropReleaseTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    private GameObject Box(string name, float x, int w = 100)
    {
        UIWidget widget = world.Add<UIWidget>(0, w, 100, x, 0f);
        widget.gameObject.name = name;
        widget.gameObject.AddComponent<BoxCollider>();
        widget.ResizeCollider();
        return widget.gameObject;
    }

    /// <summary>
    /// Each input change is followed by a Step so that the toolkit sees press, moves and release in
    /// separate frames. The distance must be a multiple of 50, because the loop stops only when x
    /// equals toX exactly. From -300 to 300 the last position sent is 250, so the release happens
    /// there.
    /// </summary>
    private static void Drag(float fromX, float toX)
    {
        UiWorld.MouseMove(fromX, 10f);
        UiWorld.Step();
        UiWorld.MouseButton(true);
        UiWorld.Step();
        for (float x = fromX; x != toX; x += System.Math.Sign(toX - fromX) * 50f)
        {
            UiWorld.MouseMove(x, 10f);
            UiWorld.Step();
        }
        UiWorld.MouseButton(false);
        UiWorld.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_callback_runs_after_the_toolkits_own_drop_handling(bool withCallback)
    {
        GameObject target = Box("Target", 300f, 200);
        target.AddComponent<UIDragDropContainer>();
        GameObject item = Box("Item", -300f);
        UIDragDropItemEx ex = item.AddComponent<UIDragDropItemEx>();
        Transform? parentAtCall = null;
        int calls = 0;
        if (withCallback)
            ex.onRealese = () => { calls++; parentAtCall = item.transform.parent; };
        UiWorld.Step();
        Drag(-300f, 300f);
        Assert.Same(target.transform, item.transform.parent);
        Assert.Equal(withCallback ? 1 : 0, calls);
        if (withCallback)
            Assert.Same(target.transform, parentAtCall);
    }
}
