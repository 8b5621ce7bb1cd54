using BenchmarkDotNet.Attributes;
using Lua4Nimbo;
using NimboEngine;

namespace Nimbo.Bench;

/// <summary>
/// A recycled list of 10,000 items in a 200-high vertical view, scrolled one item (100 units) a frame from end to end and
/// back: the cost of one frame and what it allocates (the goal is nothing once warm).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class RecycledListBenchmarks
{
    private const int Frames = 2_000;
    private const int Items = 10_000;

    private UIScrollView view = null!;
    private UIWrapContentEx list = null!;
    private float direction = 100f;
    private int frame;

    /// <summary>Whether each reported item gets its text; without, only the recycling itself is measured.</summary>
    [Params(false, true)]
    public bool FillText { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameObject rootGo = BenchUi.Root();
        HostWiring.Use(HostWiring.Current with { Tasks = new GameObject("Tasks").AddComponent<TaskManager>() });
        UIPanel panel = TesselTools.AddChild<UIPanel>(rootGo);
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        view = panel.gameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        GameObject listGo = TesselTools.AddChild(panel.gameObject);
        listGo.transform.localPosition = new Vector3(0f, 50f, 0f);
        for (int i = 0; i < 5; i++)
        {
            UILabel label = TesselTools.AddChild<UILabel>(listGo);
            label.trueTypeFont = new FixedMetricsFont("Fixed", 20);
            label.SetDimensions(200, 100);
            label.transform.localPosition = new Vector3(0f, -i * 100f, 0f);
        }
        listGo.SetActive(false);
        list = listGo.AddComponent<UIWrapContentEx>();
        list.itemSize = 100;
        // Filling an item from data is the scripts' part; here it writes a cached text so that the text's own
        // cost is not what is measured.
        var texts = new string[Items + 1];
        for (int i = 0; i <= Items; i++)
            texts[i] = i.ToString();
        if (FillText)
            list.SetCallbackOnInitItem((go, index) => go.GetComponent<UILabel>()!.text = texts[index]);
        else
            list.SetCallbackOnInitItem((go, index) => { });
        listGo.SetActive(true);
        Engine.Step(0.016f);
        list.SetVLength(Items);
        for (int i = 0; i < 4; i++)
            Engine.Step(0.016f);
        // Warm: one full pass down and back.
        for (int i = 0; i < 2 * Items; i++)
            OneFrame();
    }

    private void OneFrame()
    {
        // Down through the list to the last item, then back up to the first.
        if (frame == Items - 2)
        {
            direction = -direction;
            frame = 0;
        }
        frame++;
        view.MoveRelative(new Vector3(0f, direction, 0f));
        Engine.Step(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Description = "one frame scrolling a 10,000-item recycled list", OperationsPerInvoke = Frames)]
    public void ScrollFrame()
    {
        for (int i = 0; i < Frames; i++)
            OneFrame();
    }
}
