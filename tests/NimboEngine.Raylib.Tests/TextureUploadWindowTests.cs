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
                TestWindow.Step(backend, 1);
                var pixel = TestWindow.Snap(backend);
                Assert.Equal((c.r, c.g, c.b), ((byte)pixel(640, 360).r, (byte)pixel(640, 360).g, (byte)pixel(640, 360).b));
                // Pixel rows count from the bottom: the first pixel is the bottom-left corner.
                Assert.Equal((255, 255, 255), pixel(640 - 90, 360 + 90));
                if (made < 0)
                    made = cache.TexturesMade;
            }
            Assert.Equal(made, cache.TexturesMade);
        });
    }
}
