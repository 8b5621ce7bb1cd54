/*
 * Checks how texture pixels reach the screen, from upload to mip levels. The two window tests show
 * a Texture2D on a UITexture, repaint it with SetPixels32 and Apply, step one frame and read the
 * result with TestWindow.Snap. The first also watches the texture cache's counter to see that
 * repainting makes no further device textures. The last test needs no window and checks the layout
 * and averaging of MipChain directly on a byte array.
 */
using System;
using NimboEngine.Raylib.Rendering;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>A texture whose pixels change at the same size is written into the device texture it already has.</summary>
[Collection(WindowCollection.Name)]
public class TextureUploadWindowTests
{
    [Fact]
    public void A_texture_repainted_every_frame_draws_its_new_pixels_from_one_device_texture()
    {
        TestWindow.Run(1280, 720, "Texture upload test", backend =>
        {
            GameObject rootGo = TestWindow.UiRoot(Color.black);
            UIPanel panel = TesselTools.AddChild<UIPanel>(rootGo);
            var tex = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = "repainted", filterMode = FilterMode.Point };
            UITexture quad = TesselTools.AddChild<UITexture>(panel.gameObject);
            quad.mainTexture = tex;
            quad.SetDimensions(200, 200);

            var cache = backend.TextureCache;
            // Negative until the first frame has been drawn. The count taken then already includes
            // the textures that frame had to make, so only later growth fails the final check.
            int made = -1;
            foreach (Color32 c in new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 0, 255) })
            {
                var px = new Color32[16];
                for (int i = 0; i < px.Length; i++)
                    px[i] = c;
                // One corner differs, so a picture drawn upside down or from stale rows would show.
                px[0] = new Color32(255, 255, 255, 255);
                tex.SetPixels32(px);
                tex.Apply();
                // One frame only: the new pixels have to be uploaded in the very frame that
                // follows Apply.
                TestWindow.Step(backend, 1);
                var pixel = TestWindow.Snap(backend);
                // The quad covers 540 to 740 across and 260 to 460 down, 50 screen pixels per
                // texel. Its centre touches only texels of colour c.
                Assert.Equal((c.r, c.g, c.b), ((byte)pixel(640, 360).r, (byte)pixel(640, 360).g, (byte)pixel(640, 360).b));
                // Pixel rows count from the bottom: the first pixel is the bottom-left corner.
                Assert.Equal((255, 255, 255), pixel(640 - 90, 360 + 90));
                if (made < 0)
                    made = cache.TexturesMade;
            }
            Assert.Equal(made, cache.TexturesMade);
        });
    }

    [Fact]
    public void A_texture_with_mip_levels_drawn_small_shows_the_average_of_its_pixels_and_its_repainted_pixels()
    {
        TestWindow.Run(1280, 720, "Mip level test", backend =>
        {
            GameObject rootGo = TestWindow.UiRoot(Color.black);
            UIPanel panel = TesselTools.AddChild<UIPanel>(rootGo);
            var tex = new Texture2D(64, 64, TextureFormat.RGBA32, true) { name = "checker", filterMode = FilterMode.Trilinear };
            UITexture quad = TesselTools.AddChild<UITexture>(panel.gameObject);
            quad.mainTexture = tex;
            // An eighth of the texture's size: drawn from its third level, where the squares have become grey.
            quad.SetDimensions(8, 8);

            void Paint(Color32 a, Color32 b)
            {
                var px = new Color32[64 * 64];
                // Texels with an even x + y get a and the others b, so any 2 × 2 block holds two
                // of each and averages to their midpoint.
                for (int y = 0; y < 64; y++)
                    for (int x = 0; x < 64; x++)
                        px[y * 64 + x] = ((x + y) & 1) == 0 ? a : b;
                tex.SetPixels32(px);
                tex.Apply();
                TestWindow.Step(backend, 1);
            }

            Paint(new Color32(255, 255, 255, 255), new Color32(0, 0, 0, 255));
            var (r, g, b) = TestWindow.Snap(backend)(640, 360);
            // Black and white average to about 127. Sampling the full-size level would give 0 or
            // 255, both outside the range.
            Assert.InRange(r, 100, 155);
            Assert.InRange(g, 100, 155);
            Assert.InRange(b, 100, 155);

            // Both colours are the same red, so each level has to turn red. A level left from the
            // first painting would still show grey, near 127 in all three channels.
            Paint(new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255));
            (r, g, b) = TestWindow.Snap(backend)(640, 360);
            Assert.True(r > 240 && g < 15 && b < 15, $"the repainted texture's lower levels still show the old pixels: {r} {g} {b}");
        });
    }

    /// <summary>
    /// The sizes are width and height pairs, one per level. Halving rounds down but stops at 1: 5 ×
    /// 3 becomes 2 × 1, then 1 × 1, and 1 × 8 keeps its width of 1 while the height shrinks.
    /// </summary>
    [Theory]
    [InlineData(4, 4, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(1, 8, new[] { 1, 8, 1, 4, 1, 2, 1, 1 })]
    public void Every_mip_level_halves_the_one_above_down_to_one_pixel(int w, int h, int[] sizes)
    {
        var rgba = new byte[w * h * 4];
        // Alpha is 255 throughout; colour channels are 0 in even pixels and 200 in odd ones, so a
        // true average lies strictly between.
        for (int i = 0; i < rgba.Length; i++)
            rgba[i] = (byte)(i % 4 == 3 ? 255 : (i / 4) % 2 * 200);
        using MipChain chain = MipChain.Of(rgba, w, h);

        Assert.Equal(sizes.Length / 2, chain.Levels);
        // Levels are stored back to back at four bytes a pixel. For 5 × 3 that is (15 + 2 + 1) × 4
        // = 72 bytes.
        int total = 0;
        for (int i = 0; i < sizes.Length; i += 2)
            total += sizes[i] * sizes[i + 1] * 4;
        Assert.Equal(total, chain.Bytes.Length);
        Assert.True(chain.Bytes[..rgba.Length].SequenceEqual(rgba), "the first level is the picture itself");
        // The last level is one pixel, opaque, between the darkest and the lightest of the picture.
        ReadOnlySpan<byte> last = chain.Bytes[^4..];
        Assert.Equal(255, last[3]);
        Assert.InRange(last[0], 1, 199);
    }
}
