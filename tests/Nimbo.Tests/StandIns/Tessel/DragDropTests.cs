/*
 * Drags items across the simulated screen and checks where they end up in the hierarchy, with and
 * without copying. Each drag test places boxes in a fresh world, steps so they start, and runs a
 * whole press, move and release through DragAcross. A last test, unrelated to dragging, covers
 * which font a label uses when it is given a font asset and then a font of its own.
 */
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Items dragged onto a container move into it; dropped elsewhere they go back, and copies vanish.</summary>
[Collection(TesselCollection.Name)]
public sealed class DragDropTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dropped_item_joins_the_container_under_the_pointer(bool clone)
    {
        GameObject target = world.Box("Target", 300f, 200);
        target.AddComponent<UIDragDropContainer>();
        GameObject item = world.Box("Item", -300f);
        item.AddComponent<UIDragDropItem>().cloneOnDrag = clone;
        UiWorld.Step();
        UiWorld.DragAcross(-300f, 300f);
        // Both cases demand exactly one child in the container: the clone case adds one to both
        // sides.
        Assert.Equal(clone ? 2 : 1, target.transform.childCount + (clone ? 1 : 0));
        Transform moved = target.transform.GetChild(0);
        // Only the start of the name is compared, which leaves room for a suffix on a copy.
        Assert.StartsWith("Item", moved.name);
        Assert.True(moved.GetComponent<BoxCollider>()!.enabled);
        // The original remains under the panel only when a copy was dragged in its place.
        Assert.Equal(clone, item.transform.parent == world.Panel.transform);
    }

    [Fact]
    public void A_copy_dropped_on_nothing_is_thrown_away_and_the_original_stays()
    {
        GameObject item = world.Box("Item", -300f);
        item.AddComponent<UIDragDropItem>().cloneOnDrag = true;
        UiWorld.Step();
        int before = world.Panel.transform.childCount;
        UiWorld.DragAcross(-300f, 0f);
        // One more step before counting, so a copy whose removal waits for the end of a frame is
        // gone.
        UiWorld.Step();
        Assert.Equal(before, world.Panel.transform.childCount);
        Assert.Equal(-300f, item.transform.localPosition.x);
    }

    [Fact]
    public void A_label_given_a_font_asset_prints_with_its_dynamic_font_until_it_gets_its_own()
    {
        var assetGo = new GameObject("Font");
        UIFont asset = assetGo.AddComponent<UIFont>();
        var inner = new FixedMetricsFont("Fixed", 20);
        asset.dynamicFont = inner;
        asset.defaultSize = 24;
        UILabel label = world.Add<UILabel>(0);
        label.bitmapFont = asset;
        Assert.Same(inner, label.trueTypeFont);
        Assert.Same(inner, label.font);
        // The size comes from the asset's 24, not from the inner font's 20.
        Assert.Equal(24, label.defaultFontSize);
        var own = new FixedMetricsFont("Own", 16);
        label.trueTypeFont = own;
        Assert.Null(label.bitmapFont);
        Assert.Same(own, label.font);
    }
}
