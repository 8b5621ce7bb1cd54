/*
 * Loads two UI prefabs from the repository's content folder into a freshly reset engine and checks
 * their hierarchy, components and drawn geometry. xUnit builds a new instance for each test, so
 * the constructor sets the static resource folder and fallback font before the test body, and
 * Dispose clears them after it. A test calls Show to load, clone and step a prefab, then Find to
 * reach objects inside the clone. Because the engine, folder and font are shared by the whole
 * process, the class belongs to a collection, whose tests xUnit does not run in parallel with one
 * another.
 */
using System;
using System.IO;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>The UI prefabs of the content folder load, and their labels and blocks draw once instantiated.</summary>
[Collection(TesselCollection.Name)]
public sealed class UiPrefabTests : IDisposable
{
    public UiPrefabTests()
    {
        Engine.Reset();
        Resources.Folder = ContentResources();
        UILabel.fallbackFont = new FixedMetricsFont("Fixed", 16);
    }

    public void Dispose()
    {
        Engine.Reset();
        Resources.Folder = null!;
        UILabel.fallbackFont = null!;
        // The reload screen raises the process-wide reloading flag when it wakes; later tests start without it.
        Misc.ApplicationStatus.IsReloading = false;
    }

    /// <summary>
    /// Climbs from the test output folder until one directory holds both content/resources and
    /// Nimbo.slnx. Asking for the solution file as well keeps a content folder copied beside the
    /// test binaries from being taken for the repository's. At the file system root
    /// GetDirectoryName returns null, which ends the loop and leads to the exception.
    /// </summary>
    internal static string ContentResources()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content", "resources");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir, "Nimbo.slnx")))
                return candidate;
        }
        throw new DirectoryNotFoundException("the repository's content/resources folder was not found above the test output");
    }

    /// <summary>
    /// Returns the live clone, not the loaded template, so a test can activate objects or change
    /// texts on it. The two 0.02 s frames let the clone's components run before a test reads
    /// results such as hasVertices.
    /// </summary>
    private static GameObject Show(string prefab)
    {
        var template = Resources.Load<GameObject>(prefab);
        Assert.NotNull(template);
        GameObject live = Object.Instantiate(template!);
        Engine.Step(0.02f);
        Engine.Step(0.02f);
        return live;
    }

    /// <summary>
    /// The path is relative to root and leaves out root's own name. Inactive objects must be found
    /// too, since the tests look up hidden ones to assert their activeSelf. The message names the
    /// missing path, which a bare null check would not show.
    /// </summary>
    private static Transform Find(GameObject root, string path)
    {
        Transform? t = root.transform.Find(path);
        Assert.True(t != null, "no \"" + path + "\" under " + root.name);
        return t!;
    }

    [Fact]
    public void The_reload_screen_has_its_camera_panel_blocks_labels_and_button()
    {
        GameObject root = Show("UI Root(Reload)");
        // The suffix that instantiating may add to the name is stripped, so the check concerns the
        // prefab's own name.
        Assert.Equal("UI Root(Reload)", root.name.Replace("(Clone)", ""));
        Assert.NotNull(root.GetComponent<UIRoot>());
        Assert.NotNull(Find(root, "UICamera").GetComponent<Camera>());
        Assert.NotNull(Find(root, "UICamera").GetComponent<UICamera>());
        Assert.NotNull(Find(root, "UIPanel/Button").GetComponent<UIButton>());
        Assert.NotNull(Find(root, "UIPanel").GetComponent<UIPanel>());
        Assert.True(Find(root, "UIPanel/Block1").gameObject.activeSelf);
        Assert.False(Find(root, "UIPanel/Block2").gameObject.activeSelf);
        Assert.NotNull(Find(root, "UIPanel/Button").GetComponent<BoxCollider>());

        foreach (string label in new[] { "UIPanel/LabelDesc", "UIPanel/LabelReloading", "UIPanel/LabelDetail", "UIPanel/Button/LabelBtn" })
            Assert.NotNull(Find(root, label).GetComponent<UILabel>());
        UILabel desc = Find(root, "UIPanel/LabelDesc").GetComponent<UILabel>()!;
        UILabel btn = Find(root, "UIPanel/Button/LabelBtn").GetComponent<UILabel>()!;
        Assert.False(string.IsNullOrEmpty(desc.text));
        Assert.False(string.IsNullOrEmpty(btn.text));
        Assert.False(string.IsNullOrEmpty(Find(root, "UIPanel/LabelReloading").GetComponent<UILabel>()!.text));
        // Shown: the visible labels and blocks filled their geometry in their panel.
        Assert.True(desc.hasVertices && btn.hasVertices);
        // Same compares references: the label must have registered with this clone's panel, not
        // with another panel of equal settings.
        Assert.Same(Find(root, "UIPanel").GetComponent<UIPanel>(), desc.panel);
        Assert.True(Find(root, "UIPanel/Block1").GetComponent<UITexture>()!.hasVertices);
    }

    [Fact]
    public void The_launcher_message_box_has_its_message_grid_and_two_buttons_hidden_until_shown()
    {
        GameObject box = Show("LauncherMsgBox");
        Transform content = Find(box, "UIPanel/Root");
        // The box object itself is live; the child holding its content starts switched off, so the
        // frames stepped in Show did not run with that content visible.
        Assert.False(content.gameObject.activeSelf);
        Assert.NotNull(Find(content.gameObject, "GridBtn").GetComponent<UIGrid>());
        foreach (string button in new[] { "GridBtn/BtnYes", "GridBtn/BtnNo" })
        {
            Assert.NotNull(Find(content.gameObject, button).GetComponent<BoxCollider>());
            Assert.NotNull(Find(content.gameObject, button).GetComponent<UIButton>());
        }

        // Activation and the new texts come before the step, because the geometry checked below
        // has to be filled during that single frame.
        content.gameObject.SetActive(true);
        UILabel message = Find(content.gameObject, "LabelMsg").GetComponent<UILabel>()!;
        message.text = "資源文件缺失，是否開始下載資源文件？";
        Find(content.gameObject, "GridBtn/BtnYes/LabelYes").GetComponent<UILabel>()!.text = "下載";
        Engine.Step(0.02f);
        Assert.True(message.hasVertices);
        // A positive width proves that glyphs were laid out, and the upper limit that the long
        // message was fitted into the label instead of running past its edge.
        Assert.True(message.printedSize.x > 0 && message.printedSize.x <= message.width);
        // This label's text is not set by the test, so it has to draw with what the prefab
        // carries.
        Assert.True(Find(content.gameObject, "GridBtn/BtnNo/LabelNo").GetComponent<UILabel>()!.hasVertices);
    }
}
