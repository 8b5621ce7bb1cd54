/*
 * Draws a scroll view, a quarter radial fill and a focused empty text field side by side in one
 * frame and checks points inside and just outside each. BuildScene lays them out at x = -400, 0
 * and 400 and returns the two controls that the test has to drive. The test scrolls the view,
 * selects the input, steps the engine so that both take effect, then captures the frame.
 * Coordinates count from the screen's centre with y up.
 */
using System;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>A scrolled view, a radial fill and a text field's caret drawn in a real window.</summary>
[Collection(WindowCollection.Name)]
public class UiControlWindowTests
{
    private static readonly Color32 Background = new(0x10, 0x10, 0x10, 0xFF);

    [Fact]
    public void Scrolled_content_is_clipped_radial_fills_sweep_and_the_caret_shows()
    {
        TestWindow.Run(1280, 720, "UI controls test", backend =>
        {
            (UIScrollView view, UIInput input) = BuildScene();
            // Gives the new components one frame before they are scrolled and selected. Nothing is
            // presented for it.
            Engine.Step(1f / 60f);
            // Scrolled down by 150: the red top part of the content moves up out of the window.
            view.MoveRelative(new Vector3(0f, 150f, 0f));
            // The selection is static state of UICamera, so the cleanup passed to TestWindow.Run
            // resets it for later tests.
            UICamera.selectedObject = input.gameObject;
            TestWindow.Step(backend, 3);
            Assert.True(input.isSelected);
            ImageResult image = TestWindow.Capture(backend);

            // The clip window spans y -100 to 100. The move takes red from 0..100 to 150..250 and
            // blue from -300..0 to -150..150, so 80 is blue only after scrolling, while 130 and
            // -130 have blue content that the clipping must hide.
            AssertPixel(image, -400, 80, new Color32(0, 0, 255, 255), "scrolled content inside the window");
            AssertPixel(image, -400, 130, Background, "content scrolled above the window is clipped");
            AssertPixel(image, -400, -130, Background, "content below the window is clipped");
            AssertPixel(image, -550, 0, Background, "left of the window");

            // A fill of 0.25 sweeps 90 degrees clockwise from the top, which is the upper right
            // quadrant. The other three points sit close to its end and in the two neighbouring
            // quadrants.
            AssertPixel(image, 50, 50, new Color32(255, 255, 255, 255), "inside the swept quarter");
            AssertPixel(image, 90, 10, new Color32(255, 255, 255, 255), "near the end of the sweep");
            AssertPixel(image, -50, 50, Background, "before the sweep's start");
            AssertPixel(image, 50, -50, Background, "past the sweep's end");

            // The label is empty and its left edge is at x = 400, so the caret stands there. The
            // next check, 6 pixels on, shows that it is a thin bar and not a filled box.
            AssertPixel(image, 400, 0, new Color32(255, 0, 0, 255), "the caret");
            AssertPixel(image, 406, 0, Background, "right of the caret");
        }, () => UICamera.ResetState());
    }

    private static (UIScrollView, UIInput) BuildScene()
    {
        GameObject rootGo = TestWindow.UiRoot(Background);

        // A 200 × 200 window at (−400, 0) over a column: red on top, blue below.
        UIPanel clip = TesselTools.AddChild<UIPanel>(rootGo);
        clip.depth = 1;
        clip.clipping = UIDrawCall.Clipping.SoftClip;
        clip.clipSoftness = Vector2.zero;
        clip.transform.localPosition = new Vector3(-400f, 0f, 0f);
        // Centre x, centre y, width and height in the panel's own space. The panel itself sits at
        // -400, so the centre stays at 0.
        clip.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        UIScrollView view = clip.gameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        // The two quads meet at y = 0 without overlapping, so sharing depth 0 leaves no doubt
        // about which one is in front.
        Quad(clip.gameObject, 0, 0f, 50f, 200, 100, new Color(1f, 0f, 0f, 1f));
        Quad(clip.gameObject, 0, 0f, -150f, 200, 300, new Color(0f, 0f, 1f, 1f));

        UIPanel panel = TesselTools.AddChild<UIPanel>(rootGo);
        UITexture radial = Quad(panel.gameObject, 0, 0f, 0f, 200, 200, Color.white);
        radial.type = UIBasicSprite.Type.Filled;
        radial.fillDirection = UIBasicSprite.FillDirection.Radial360;
        radial.fillAmount = 0.25f;

        Font.rasterizer ??= new NimboEngine.Raylib.Fonts.RaylibGlyphRasterizer();
        UILabel label = TesselTools.AddChild<UILabel>(panel.gameObject);
        label.fontSize = 20;
        // With the pivot on the left, the label's position is its left edge, which fixes the
        // caret's column.
        label.rawPivot = UIWidget.Pivot.Left;
        label.overflowMethod = UILabel.Overflow.ClampContent;
        label.SetDimensions(200, 24);
        label.text = "";
        label.transform.localPosition = new Vector3(400f, 0f, 0f);
        UIInput input = label.gameObject.AddComponent<UIInput>();
        input.label = label;
        input.caretColor = new Color(1f, 0f, 0f, 1f);
        return (view, input);
    }

    private static UITexture Quad(GameObject parent, int depth, float x, float y, int w, int h, Color color)
    {
        UITexture t = TesselTools.AddChild<UITexture>(parent);
        // A white texture leaves the widget's colour unchanged when the two are multiplied, so the
        // quad shows exactly the colour passed in.
        t.mainTexture = Texture2D.whiteTexture;
        t.depth = depth;
        t.color = color;
        t.SetDimensions(w, h);
        t.transform.localPosition = new Vector3(x, y, 0f);
        return t;
    }

    private static void AssertPixel(ImageResult image, int x, int y, Color32 expected, string what, int tolerance = 3) =>
        TestWindow.AssertUiPixel(image, x, y, expected, what, tolerance);
}
