/*
 * Checks that a font texture rebuild marks the enabled labels as changed and leaves a disabled one
 * alone. Each label is filled once with the shared font, then toggled, disabled, destroyed or left
 * as it is, before a large glyph request forces the rebuild. Engine.Reset runs before and after
 * the test, so no objects carry over.
 */
using System.Collections.Generic;
using System.Text;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Which labels a rebuilt font texture reaches after they were enabled, disabled and destroyed in turn.</summary>
[Collection(TesselCollection.Name)]
public sealed class LabelFontListenerTests : System.IDisposable
{
    private readonly FixedMetricsFont font = new("Fixed", 20);

    public LabelFontListenerTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private UILabel Label()
    {
        UILabel label = new GameObject("Label").AddComponent<UILabel>();
        label.trueTypeFont = font;
        label.fontSize = 20;
        label.text = "你好";
        label.OnFill(new List<Vector3>(), new List<Vector2>(), new List<Color>());
        return label;
    }

    [Fact]
    public void Only_the_enabled_labels_are_told_however_often_they_were_toggled()
    {
        UILabel toggled = Label(), off = Label(), gone = Label(), steady = Label();
        for (int i = 0; i < 3; i++)
        {
            toggled.gameObject.SetActive(false);
            toggled.gameObject.SetActive(true);
        }
        off.enabled = false;
        Object.DestroyImmediate(gone.gameObject);
        // Clearing the flag after the setup means that only the request below can set it again.
        foreach (var l in new[] { toggled, off, steady })
            l.mChanged = false;

        var many = new StringBuilder();
        // These characters end at 0x4F2B, before either character of the labels' own text, so all
        // 300 are new to the font.
        for (int i = 0; i < 300; i++)
            many.Append((char)(0x4E00 + i));
        font.RequestCharactersInTexture(many.ToString(), 48);

        Assert.True(toggled.mChanged);
        Assert.True(steady.mChanged);
        Assert.False(off.mChanged);
    }
}
