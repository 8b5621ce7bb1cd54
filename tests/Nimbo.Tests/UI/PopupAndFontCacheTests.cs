/*
 * Checks two UI helpers in a small UI world that xUnit builds afresh for each test. One test opens
 * a popup list and inspects the panel created for its drop-down; the other walks a font cache
 * through binding, double adding, rebuild notices, destruction and a stray removal. The cache
 * registry is static, so Dispose empties it as well as the world.
 */
using Lua4Nimbo;
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.UI;

/// <summary>The popup list's drop-down above its panel, and the font glyph cache's registry.</summary>
[Collection(TesselCollection.Name)]
public sealed class PopupAndFontCacheTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose()
    {
        CacheFontText.Fonts?.Clear();
        world.Dispose();
    }

    [Fact]
    public void The_drop_down_sits_one_above_the_popups_panel_with_crisp_shrinking_off()
    {
        world.Panel.depth = 4;
        world.Panel.sortingOrder = 2;
        UIWidget w = world.Add<UIWidget>(0, 120, 30);
        w.gameObject.AddComponent<BoxCollider>();
        w.ResizeCollider();
        UIPopupListEx popup = w.gameObject.AddComponent<UIPopupListEx>();
        popup.trueTypeFont = new FixedMetricsFont("Fixed", 20);
        popup.AddItem("Red");
        popup.AddItem("Blue");
        int changes = 0;
        EventDelegate.Callback cb = () => changes++;
        popup.AddOnChange(cb);
        // The same delegate is added twice, yet the final count must be 1: adding a duplicate may
        // not make it fire twice.
        popup.AddOnChange(cb);
        UiWorld.Step();
        popup.Show();
        Transform drop = world.Panel.transform.Find("Drop-down List")!;
        UIPanel p = drop.GetComponent<UIPanel>()!;
        Assert.Equal((5, 3), (p.depth, p.sortingOrder));
        Assert.All(drop.GetComponentsInChildren<UILabel>(), l => Assert.Equal(UILabel.Crispness.Never, l.keepCrispWhenShrunk));
        popup.value = "Blue";
        Assert.Equal(1, changes);
    }

    [Fact]
    public void The_cache_registers_once_logs_doubles_and_strays_and_counts_rebuilds()
    {
        using var logs = new LogCapture();
        UILabel label = world.Add<UILabel>(0);
        // The label has no font yet, so nothing can be bound; the later call on an equally bare
        // object succeeds once a font is set.
        Assert.Null(CacheFontText.BindLabel(new GameObject("none"), label, "abc"));
        var font = new FixedMetricsFont("Fixed", 20);
        label.trueTypeFont = font;
        var go = new GameObject("cache");
        CacheFontText cache = CacheFontText.BindLabel(go, label, "")!;
        Assert.Null(cache.Sample);
        // BindLabel has already registered the cache, so this second Add is the duplicate that
        // must be logged.
        CacheFontText.Add(cache);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error && l.Text.StartsWith("对象已存在！") && l.Text.EndsWith(", cache"));
        CacheFontText.OnTextureRebuilt(font);
        CacheFontText.OnTextureRebuilt(new FixedMetricsFont("Other", 20));
        Assert.Equal(1, CacheFontText.Fonts![font].Count);
        // DestroyImmediate acts at once, so the font's key must be gone by the next line, without
        // stepping a frame.
        Object.DestroyImmediate(go);
        Assert.False(CacheFontText.Fonts.ContainsKey(font));
        var stray = new GameObject("stray").AddComponent<CacheFontText>();
        stray.Font = font;
        CacheFontText.Remove(stray);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error && l.Text.StartsWith("对象不存在！"));
    }
}
