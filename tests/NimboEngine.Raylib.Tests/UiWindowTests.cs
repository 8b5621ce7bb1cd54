using System;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>UI widgets drawn in a real window: colours, slicing, clipping and drawing order show in the picture.</summary>
[Collection(WindowCollection.Name)]
public class UiWindowTests
{
    private static readonly Color32 Background = new(0x10, 0x10, 0x10, 0xFF);
    private static readonly Color32 Red = new(0xFF, 0x00, 0x00, 0xFF);
    private static readonly Color32 White = new(0xFF, 0xFF, 0xFF, 0xFF);
    private static readonly Color32 Blue = new(0x00, 0x00, 0xFF, 0xFF);
    private static readonly Color32 Green = new(0x00, 0xFF, 0x00, 0xFF);

    [Fact]
    public void Sprites_slices_and_clipped_children_show_where_they_should()
    {
        TestWindow.Run(1280, 720, "UI test", backend =>
        {
            BuildScene();
            TestWindow.Step(backend, 3);
            ImageResult image = TestWindow.Capture(backend);

            AssertPixel(image, -400, 0, Red, "simple sprite");
            AssertPixel(image, -400, 80, Background, "above the simple sprite");
            AssertPixel(image, 0, 0, Blue, "sliced sprite's middle");
            AssertPixel(image, -96, 0, White, "sliced sprite's left border");
            AssertPixel(image, 0, 46, White, "sliced sprite's top border");
            // The sliced sprite's blended half-transparent copy in front tints it.
            AssertPixel(image, 150, -100, new Color32(0x80, 0x00, 0x80, 0xFF), "half-transparent sprite over the sliced one", 6);
            AssertPixel(image, 400, 0, Green, "clipped child inside the clip rectangle");
            AssertPixel(image, 400, 120, Background, "clipped child outside the clip rectangle");
            AssertPixel(image, 520, 0, Background, "clipped child right of the clip rectangle");
            // The mixed Chinese and English label leaves glyph ink in both halves of its line.
            Assert.True(TestWindow.InkPixels(image, -200, 250, 0, 290, Background) > 40, "no ink where the Chinese text should be");
            Assert.True(TestWindow.InkPixels(image, 20, 250, 200, 290, Background) > 40, "no ink where the English text should be");
        });
    }

    /// <summary>
    /// A root 720 units high seen by an orthographic UI camera, one panel with a red sprite, a sliced sprite
    /// (white border, blue middle) and a half-transparent red sprite over it, and a clipping panel whose green
    /// child is larger than its 100 × 100 clip rectangle.
    /// </summary>
    internal static UIPanel BuildScene()
    {
        GameObject rootGo = TestWindow.UiRoot(Background);

        UIAtlas atlas = MakeAtlas();
        UIPanel panel = TesselTools.AddChild<UIPanel>(rootGo);
        Sprite(panel, atlas, "red", UIBasicSprite.Type.Simple, 0, -400, 0, 100, 100);
        Sprite(panel, atlas, "frame", UIBasicSprite.Type.Sliced, 1, 0, 0, 200, 100);
        UISprite tint = Sprite(panel, atlas, "red", UIBasicSprite.Type.Simple, 2, 150, -100, 100, 100);
        tint.alpha = 0.5f;
        Sprite(panel, atlas, "blue", UIBasicSprite.Type.Simple, 0, 150, -100, 100, 100).depth = -1;

        UIPanel clip = TesselTools.AddChild<UIPanel>(rootGo);
        clip.depth = 1;
        clip.clipping = UIDrawCall.Clipping.SoftClip;
        clip.clipSoftness = Vector2.zero;
        clip.baseClipRegion = new Vector4(400f, 0f, 100f, 100f);
        Sprite(clip, atlas, "green", UIBasicSprite.Type.Simple, 0, 400, 0, 300, 300);

        Font.rasterizer ??= new NimboEngine.Raylib.Fonts.RaylibGlyphRasterizer();
        UILabel label = TesselTools.AddChild<UILabel>(panel.gameObject);
        label.fontSize = 32;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.text = "你好世界 Hello";
        label.color = Color.white;
        label.depth = 5;
        label.transform.localPosition = new Vector3(0f, 270f, 0f);
        return panel;
    }

    private static UISprite Sprite(UIPanel panel, UIAtlas atlas, string name, UIBasicSprite.Type type, int depth, float x, float y, int w, int h)
    {
        UISprite s = TesselTools.AddChild<UISprite>(panel.gameObject);
        s.atlas = atlas;
        s.spriteName = name;
        s.type = type;
        s.depth = depth;
        s.SetDimensions(w, h);
        s.transform.localPosition = new Vector3(x, y, 0f);
        return s;
    }

    /// <summary>A 64 × 64 atlas: red, green and blue 16 × 16 squares and a 32 × 32 white frame with a blue middle.</summary>
    internal static UIAtlas MakeAtlas()
    {
        var tex = new Texture2D(64, 64, TextureFormat.RGBA32, false) { name = "ui-test", filterMode = FilterMode.Point };
        var px = new Color32[64 * 64];
        // Pixel rows count from the bottom; sprite rectangles from the top.
        void FillRect(int x, int yTop, int w, int h, Color32 c)
        {
            for (int yy = yTop; yy < yTop + h; yy++)
                for (int xx = x; xx < x + w; xx++)
                    px[(63 - yy) * 64 + xx] = c;
        }
        FillRect(0, 0, 16, 16, Red);
        FillRect(16, 0, 16, 16, Green);
        FillRect(32, 0, 16, 16, Blue);
        FillRect(0, 32, 32, 32, White);
        FillRect(8, 40, 16, 16, Blue);
        tex.SetPixels32(px);
        tex.Apply();
        var go = new GameObject("Atlas");
        UIAtlas atlas = go.AddComponent<UIAtlas>();
        atlas.spriteMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!) { name = "ui-test", mainTexture = tex };
        var frame = new UISpriteData { name = "frame" };
        frame.SetRect(0, 32, 32, 32);
        frame.SetBorder(8, 8, 8, 8);
        var red = new UISpriteData { name = "red" };
        red.SetRect(2, 2, 12, 12);
        var green = new UISpriteData { name = "green" };
        green.SetRect(18, 2, 12, 12);
        var blue = new UISpriteData { name = "blue" };
        blue.SetRect(34, 2, 12, 12);
        atlas.spriteList = new System.Collections.Generic.List<UISpriteData> { frame, red, green, blue };
        return atlas;
    }

    /// <summary>Checks the screen pixel at a point of the root's space (origin at the centre, y up).</summary>
    /// <summary>Pixels in a rectangle (UI units, y up) that are not the background colour.</summary>

    private static void AssertPixel(ImageResult image, int x, int y, Color32 expected, string what, int tolerance = 3) =>
        TestWindow.AssertUiPixel(image, x, y, expected, what, tolerance);
}
