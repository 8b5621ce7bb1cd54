/*
 * Drives Texture2D through its CPU-side surface: PNG encoding and decoding, raw bytes, pixel and
 * block access, loading through Resources and reading the frame back. Most tests fill a texture,
 * pass it through one operation and compare GetPixels32 before and after, so a flipped row, lost
 * channel or half-applied load shows as a mismatch. Small images come from Pattern. Row 0 is the
 * bottom row throughout, which is why the PNG test has to look at the last row to find the
 * picture's top.
 */
using System;
using StbImageSharp;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Assets;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other. That matters here
/// because the frame-reading test swaps the process-wide PlatformServices while it runs.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class Texture2DTests : ContentTest
{
    /// <summary>A texture whose every pixel differs, so a flipped row or a swapped channel shows.</summary>
    private static Texture2D Pattern(int w, int h, TextureFormat format)
    {
        var texture = new Texture2D(w, h, format, false);
        var pixels = new Color32[w * h];
        // The factors keep the channels apart without wrapping a byte at the sizes used here: at 5
        // by 3 the last pixel (4, 2) is (160, 100, 8, 249). A much larger pattern would overflow
        // the casts and start to repeat values.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = new Color32((byte)(x * 40), (byte)(y * 50), (byte)(x * y), (byte)(255 - x - y));
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, 4)]
    [InlineData(TextureFormat.RGB24, 3)]
    public void Png_round_trip_keeps_every_pixel(TextureFormat format, int channels)
    {
        Texture2D source = Pattern(5, 3, format);

        byte[] png = source.EncodeToPNG();
        // The copy starts with another size, so LoadImage has to replace the dimensions and take
        // the format from the file: four channels give RGBA32, three give RGB24.
        var copy = new Texture2D(2, 2);
        Assert.True(copy.LoadImage(png));

        Assert.Equal((5, 3, format), (copy.width, copy.height, copy.format));
        Assert.Equal(source.GetPixels32(), copy.GetPixels32());
        // The file itself is read by an independent decoder as the expected image, top row first.
        ImageResult image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        // SourceComp is the channel count stored in the file, whereas the decoded data has four
        // channels because that was requested. It proves that an RGB24 texture is written without
        // an alpha channel.
        Assert.Equal(channels == 4 ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue, image.SourceComp);
        // Index 10 is x 0 in row 2, the highest of three rows and so the first one in the PNG. For
        // RGBA32 the pixel is (0, 100, 0, 253); RGB24 reads back with alpha 255 instead.
        Color32 topLeft = source.GetPixels32()[2 * 5];
        Assert.Equal(new byte[] { topLeft.r, topLeft.g, topLeft.b, topLeft.a }, image.Data[..4]);
    }

    [Fact]
    public void Large_images_of_every_filter_kind_survive_the_encoder()
    {
        var texture = new Texture2D(64, 48, TextureFormat.RGBA32, false);
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var rng = new System.Random(7);
        var pixels = new Color32[64 * 48];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Flat areas, gradients and noise make the encoder pick different row filters.
            int x = i % 64, y = i / 64;
            // Rows 0 to 15 are flat, 16 to 31 a gradient and 32 to 47 noise. Index 1283 is x 3, y
            // 20 and becomes (12, 100, 23, 255). The gradient stays within a byte, as x * 4 ends
            // at 252.
            pixels[i] = y < 16 ? new Color32(10, 20, 30, 255)
                : y < 32 ? new Color32((byte)(x * 4), (byte)(y * 5), (byte)(x + y), 255)
                : new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        }
        texture.SetPixels32(pixels);

        var copy = new Texture2D(1, 1);
        Assert.True(copy.LoadImage(texture.EncodeToPNG()));
        Assert.Equal(pixels, copy.GetPixels32());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Undecodable_bytes_leave_the_texture_as_it_was(byte[] data)
    {
        Texture2D texture = Pattern(3, 2, TextureFormat.RGBA32);
        // The pixels are kept as well as the size, because a failed load that cleared the contents
        // would still pass a check on the dimensions.
        Color32[] before = texture.GetPixels32();

        Assert.False(texture.LoadImage(data));
        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.Equal(before, texture.GetPixels32());
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, new byte[] { 1, 2, 3, 4 }, 1, 2, 3, 4)]
    [InlineData(TextureFormat.ARGB32, new byte[] { 4, 1, 2, 3 }, 1, 2, 3, 4)]
    [InlineData(TextureFormat.BGRA32, new byte[] { 3, 2, 1, 4 }, 1, 2, 3, 4)]
    [InlineData(TextureFormat.RGB24, new byte[] { 1, 2, 3 }, 1, 2, 3, 255)]
    [InlineData(TextureFormat.Alpha8, new byte[] { 9 }, 255, 255, 255, 9)]
    [InlineData(TextureFormat.R8, new byte[] { 7 }, 7, 0, 0, 255)]
    public void Raw_data_follows_the_format_layout(TextureFormat format, byte[] raw, int r, int g, int b, int a)
    {
        var texture = new Texture2D(1, 1, format, false);

        texture.LoadRawTextureData(raw);

        // Channels that a format does not store are filled in on reading: R8 holding 7 gives (7,
        // 0, 0, 255), and Alpha8 holding 9 gives white with alpha 9.
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), texture.GetPixels32()[0]);
        Assert.Equal(raw, texture.GetRawTextureData());
        // One byte more than the single pixel needs is already an ArgumentException; the surplus
        // is not ignored.
        Assert.Throws<ArgumentException>(() => texture.LoadRawTextureData(new byte[raw.Length + 1]));
    }

    [Fact]
    public void Pixels_are_addressed_from_the_bottom_left_and_changes_count_on_apply()
    {
        // Clamp is set for the out-of-range read below, where (5, -3) has to land on the edge
        // pixel (1, 0).
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false) { wrapMode = TextureWrapMode.Clamp };
        uint before = texture.updateCount;

        texture.SetPixel(1, 0, Color.red);
        // The block starts at x 0, y 1 and is 2 wide and 1 high, so it fills the top row and
        // leaves the red pixel in the bottom row alone.
        texture.SetPixels(0, 1, 2, 1, new[] { Color.green, Color.blue });
        texture.Apply();

        Assert.Equal(Color.red, texture.GetPixel(1, 0));
        Assert.Equal(Color.red, texture.GetPixel(5, -3)); // clamped
        Assert.Equal(new[] { Color.green, Color.blue }, texture.GetPixels(0, 1, 2, 1));
        Assert.True(texture.updateCount > before);
        // A 2 by 2 block from (1, 1) would end at 3 in a texture that ends at 2. It is refused,
        // not clamped as a single GetPixel is.
        Assert.Throws<ArgumentException>(() => texture.GetPixels(1, 1, 2, 2));

        // This has to come last, since giving up readability makes later pixel reads throw.
        texture.Apply(false, makeNoLongerReadable: true);
        Assert.False(texture.isReadable);
        Assert.Throws<InvalidOperationException>(() => texture.GetPixels32());
    }

    [Theory]
    [InlineData(int.MaxValue, 0, 2, 1)]
    [InlineData(0, int.MaxValue, 1, 2)]
    [InlineData(1, 0, int.MaxValue, 1)]
    [InlineData(-1, 0, 1, 1)]
    public void A_block_outside_the_texture_is_refused_even_where_its_far_side_would_wrap_round(int x, int y, int width, int height)
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false);

        // In 32-bit arithmetic int.MaxValue + 2 wraps to a negative number, so a bare test of x +
        // width against the texture's width would let the first block through. The last row covers
        // a plain negative start.
        Assert.Throws<ArgumentException>(() => texture.GetPixels(x, y, width, height));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(x, y, width, height, new Color[4]));
    }

    [Fact]
    public void A_png_in_the_resources_folder_loads_as_a_readable_texture()
    {
        Texture2D source = Pattern(4, 4, TextureFormat.RGBA32);
        Content.Resource("textures/tile.png", source.EncodeToPNG());
        Content.Resource("textures/broken.png", new byte[] { 1, 2, 3 });

        // Resources are asked for by path without the extension, and the texture is named after
        // the last part of that path.
        Texture2D tile = Resources.Load<Texture2D>("textures/tile")!;
        Assert.Equal("tile", tile.name);
        Assert.Equal(source.GetPixels32(), tile.GetPixels32());
        // Asking by the base type returns the same object, so the load is shared; asking for an
        // unrelated type gives null.
        Assert.Same(tile, Resources.Load<Texture>("textures/tile"));
        Assert.Null(Resources.Load<TextAsset>("textures/tile"));

        Assert.Null(Resources.Load<Texture2D>("textures/broken"));
        Assert.Contains(Errors, e => e.Contains("broken.png"));
    }

    [Fact]
    public void Reading_the_frame_takes_what_the_back_end_gives()
    {
        var texture = new Texture2D(3, 3, TextureFormat.RGB24, false);
        PlatformServices.Install(new PlatformServices
        {
            ReadFrame = (x, y, w, h) =>
            {
                // Each pixel records the screen position it stands for: with x 10, y 20 and a
                // width of 2, index 3 becomes (11, 21). A shifted or transposed copy would
                // therefore show.
                var block = new Color32[w * h];
                for (int i = 0; i < block.Length; i++)
                    block[i] = new Color32((byte)(x + i % w), (byte)(y + i / w), 0, 128);
                return block;
            },
        });
        try
        {
            // Reads a 2 by 2 area of the screen at (10, 20) into the texture from (1, 1), leaving
            // row 0 and column 0 untouched.
            texture.ReadPixels(new Rect(10, 20, 2, 2), 1, 1);
        }
        finally
        {
            // The installed services are global, so they are removed even when ReadPixels throws;
            // otherwise later tests would read this fake frame.
            PlatformServices.Remove();
        }

        Color32[] pixels = texture.GetPixels32();
        Assert.Equal(new Color32(0, 0, 0, 255), pixels[0]);
        Assert.Equal(new Color32(10, 20, 0, 255), pixels[1 * 3 + 1]); // no alpha in RGB24
        Assert.Equal(new Color32(11, 21, 0, 255), pixels[2 * 3 + 2]);
    }
}
