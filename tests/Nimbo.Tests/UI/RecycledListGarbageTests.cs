using System;
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.UI;

/// <summary>
/// A chat-like recycled list of labels scrolled one item a frame: every frame an item is shown with a new text,
/// others hide or come back, and the panel rebuilds its draw calls. Once warm, none of that makes garbage.
/// </summary>
[Collection(TesselCollection.Name)]
public sealed class RecycledListGarbageTests : IDisposable
{
    private const int Items = 60;

    private readonly UiWorld world = new();

    public RecycledListGarbageTests() => Wired.Tasks();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false)] // fonts of their own: draw calls change material as items come and go
    [InlineData(true)]  // one font: one draw call whose size changes with the texts
    public void Scrolling_labels_through_a_recycled_list_allocates_nothing_once_warm(bool oneFont)
    {
        var shared = new FixedMetricsFont("Fixed", 20);
        UIPanel panel = TesselTools.AddChild<UIPanel>(world.Root.gameObject);
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        var view = panel.gameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        GameObject listGo = TesselTools.AddChild(panel.gameObject);
        listGo.transform.localPosition = new Vector3(0f, 50f, 0f);
        for (int i = 0; i < 5; i++)
        {
            UILabel label = world.Add<UILabel>(i, 200, 100, 0f, -i * 100f, listGo);
            label.trueTypeFont = oneFont ? shared : new FixedMetricsFont("Fixed" + i, 20);
            label.effectStyle = (UILabel.Effect)(i % 4);
            label.overflowMethod = i == 4 ? UILabel.Overflow.ResizeHeight : UILabel.Overflow.ShrinkContent;
        }
        listGo.SetActive(false);
        UIWrapContentEx list = listGo.AddComponent<UIWrapContentEx>();
        list.itemSize = 100;
        // The texts are the caller's; they are made before, so that only the list's own work is counted.
        var texts = new string[Items + 1];
        for (int i = 0; i <= Items; i++)
            texts[i] = (i % 3) switch
            {
                0 => i.ToString(),
                1 => "[ff8000]player " + i + "[-] says something long enough to wrap " + new string('x', i % 7),
                _ => "第" + i + "名 你好世界",
            };
        list.SetCallbackOnInitItem((go, index) =>
        {
            UILabel label = go.GetComponent<UILabel>()!;
            label.text = texts[index];
            label.color = index % 2 == 0 ? Color.white : Color.yellow;
        });
        listGo.SetActive(true);
        UiWorld.Step();
        list.SetVLength(Items);
        UiWorld.Step(4);

        void Pass()
        {
            for (int dir = -1; dir <= 1; dir += 2)
                for (int i = 0; i < Items - 2; i++)
                {
                    view.MoveRelative(new Vector3(0f, -dir * 100f, 0f));
                    UiWorld.Step();
                }
        }
        Pass();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Pass();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotEmpty(panel.drawCalls);
    }
}
