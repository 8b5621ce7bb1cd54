/*
 * Exercises the photo helpers of PlatformInfo, from name checks and file deletion to screenshots,
 * thumbnails and texture loading, together with the TextureScale arithmetic beneath them. A
 * screenshot runs in two steps: CompressPhoto marks the component busy through mRoutine, and
 * fx.Frame lets the frame end, where the files are written and the callback is answered. The tests
 * therefore look at the state both before and after the frame. Files live under the fixture's data
 * folder, reached through fx.Data.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Lua4Nimbo;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Device;

public sealed class PhotoTests : IDisposable
{
    private readonly PlatformFixture fx = new();
    private readonly List<Texture2D?> answers = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Keeps each answer in order, so the list's length shows how often the callback ran and a null
    /// entry marks a screenshot that gave nothing.
    /// </summary>
    private void Answer(Texture2D? texture) => answers.Add(texture);

    /// <summary>
    /// Reads the size from the PNG header, where width and height are big-endian 32-bit numbers at
    /// offsets 16 and 20. For example, the bytes 0, 0, 4, 56 give 4 × 256 + 56 = 1080.
    /// </summary>
    private static (int Width, int Height) PngSize(byte[] png) =>
        ((png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19], (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void RemovePhotoDeletesPhotoAndThumbnailWhereTheyExist(bool photo, bool thumb)
    {
        if (photo)
            File.WriteAllBytes(fx.Data("a.png"), new byte[] { 1 });
        if (thumb)
            File.WriteAllBytes(fx.Data("thumb-a.png"), new byte[] { 2 });
        // A bystander that must survive, showing that only the named photo and its thumbnail are
        // deleted.
        File.WriteAllBytes(fx.Data("b.png"), new byte[] { 3 });

        PlatformInfo.RemovePhoto("a.png");

        Assert.False(File.Exists(fx.Data("a.png")));
        Assert.False(File.Exists(fx.Data("thumb-a.png")));
        Assert.True(File.Exists(fx.Data("b.png")));
    }

    /// <summary>
    /// The second name enters a folder but climbs two levels, so checking only the start of a name
    /// would miss it. The third is rooted, and Path.Combine drops the folder before a rooted path.
    /// The last holds a null character, which no path may contain.
    /// </summary>
    public static TheoryData<string> Escapes => new() { "../outside.txt", "sub/../../outside.txt", "/etc/hostname", "a\0b" };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void NamesLeavingThePersistentDataFolderAreRefused(string name)
    {
        fx.CreatePlatformInfo();

        Assert.Throws<UnauthorizedAccessException>(() => PlatformInfo.RemovePhoto(name));
        Assert.Throws<UnauthorizedAccessException>(() => PlatformInfo.IsFileUnavailable(name));
        Assert.Throws<UnauthorizedAccessException>(() => PlatformInfo.SavePhoto(name));
        Assert.Throws<UnauthorizedAccessException>(() => PlatformInfo.CompressPhoto(name, Answer));

        Assert.True(File.Exists(Path.Combine(fx.Root, "outside.txt")));
        // The refusal has to come before the busy mark is set; a mark left behind would block
        // later screenshots.
        Assert.Null(PlatformInfo.Instance!.mRoutine);
        Assert.Null(fx.Activity.LastSavedPhoto);
    }

    [Fact]
    public void FileUnavailability()
    {
        Assert.True(PlatformInfo.IsFileUnavailable("missing.png"));

        File.WriteAllBytes(fx.Data("free.png"), new byte[] { 1 });
        Assert.False(PlatformInfo.IsFileUnavailable("free.png"));
        // The check closes what it opened: a second look, and a writer, still get the file.
        Assert.False(PlatformInfo.IsFileUnavailable("free.png"));

        // This stream shares both reading and writing, so a lenient open would succeed beside it;
        // the True depends on the check asking for a stricter share.
        using (new FileStream(fx.Data("free.png"), FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            Assert.True(PlatformInfo.IsFileUnavailable("free.png"));
        Assert.False(PlatformInfo.IsFileUnavailable("free.png"));
    }

    [Fact]
    public void ScreenshotOfATallScreenWritesPhotoAndThumbnailAtTheEndOfTheFrame()
    {
        Screen.SetResolution(1080, 2160, false);
        PlatformInfo info = fx.CreatePlatformInfo();

        // The request only starts the routine. Nothing is written or answered until the frame
        // ends, hence the three checks before fx.Frame.
        PlatformInfo.CompressPhoto("shots/p.png", Answer);
        Assert.NotNull(info.mRoutine);
        Assert.Empty(answers);
        Assert.False(File.Exists(fx.Data("shots/p.png")));

        fx.Frame();

        // The callback receives the half-size texture, while the photo on disk keeps the full 1080
        // × 2160.
        Texture2D half = Assert.Single(answers)!;
        Assert.Equal((540, 1080), (half.width, half.height));
        Assert.Equal(TextureFormat.RGB24, half.format);
        Assert.Equal((1080, 2160), PngSize(File.ReadAllBytes(fx.Data("shots/p.png"))));
        // The prefix goes before the whole relative name, so the thumbnail lands in a folder
        // called thumb-shots. The test creates neither folder, which leaves that to the screenshot
        // code.
        byte[] thumb = File.ReadAllBytes(fx.Data("thumb-shots/p.png"));
        // A plain screen compresses well: the thumbnail stays an eighth of it.
        Assert.Equal((135, 270), PngSize(thumb));
        Assert.True(thumb.Length < 32000);
        Assert.Null(info.mRoutine);
    }

    [Fact]
    public void ScreenshotRequestedWhileOneIsPendingIsAnsweredWithNothingAtOnce()
    {
        PlatformInfo info = fx.CreatePlatformInfo();
        var late = new List<Texture2D?>();

        PlatformInfo.CompressPhoto("first.png", Answer);
        PlatformInfo.CompressPhoto("second.png", late.Add);
        // The refused request is answered through its own callback before any frame passes, and
        // the pending one is left undisturbed.
        Assert.Equal(new Texture2D?[] { null }, late);

        fx.Frame();

        Assert.NotNull(Assert.Single(answers));
        Assert.True(File.Exists(fx.Data("first.png")));
        Assert.False(File.Exists(fx.Data("second.png")));
        // Still one entry after the frame: the refused request must not be answered a second time.
        Assert.Single(late);

        // Once answered, the next screenshot is taken.
        PlatformInfo.CompressPhoto("third.png", Answer);
        fx.Frame();
        Assert.Equal(2, answers.Count);
        Assert.NotNull(answers[1]);
        Assert.Null(info.mRoutine);
    }

    [Theory]
    [InlineData("p.png")]
    [InlineData("thumb-p.png")]
    public void ScreenshotFailingPartWayReleasesTheBusyMarkAndAnswersWithNothing(string blocked)
    {
        PlatformInfo info = fx.CreatePlatformInfo();
        // A folder where a file must go makes that write fail.
        Directory.CreateDirectory(fx.Data(blocked));

        PlatformInfo.CompressPhoto("p.png", Answer);
        fx.Frame();

        Assert.Equal(new Texture2D?[] { null }, answers);
        Assert.Null(info.mRoutine);
        Assert.NotEmpty(fx.Errors);

        // With the obstacle gone the same name must work again, which it could not if the failed
        // run had left the component busy.
        Directory.Delete(fx.Data(blocked));
        PlatformInfo.CompressPhoto("p.png", Answer);
        fx.Frame();
        Assert.NotNull(answers[1]);
    }

    [Fact]
    public void ScreenshotStoppedBeforeItsFrameEndedAnswersWithNothing()
    {
        PlatformInfo info = fx.CreatePlatformInfo();
        PlatformInfo.CompressPhoto("p.png", Answer);

        // DestroyImmediate takes effect within the call, so the pending request must be answered
        // during teardown, without a further frame.
        Object.DestroyImmediate(info.gameObject);

        Assert.Equal(new Texture2D?[] { null }, answers);
        Assert.Null(info.mRoutine);
        Assert.False(File.Exists(fx.Data("p.png")));
    }

    [Fact]
    public void BusyThumbnailIsHalvedUntilItFits()
    {
        var shot = new Texture2D(1080, 2160, TextureFormat.RGB24, false);
        // A fixed seed keeps the noise, and with it the compressed size, the same from run to run.
        var random = new System.Random(5);
        var noise = new Color32[1080 * 2160];
        for (int i = 0; i < noise.Length; i++)
            noise[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        shot.SetPixels32(noise);

        Texture2D half = PlatformInfo.WritePhoto(shot, fx.Data("n.png"), fx.Data("thumb-n.png"));

        Assert.Equal((540, 1080), (half.width, half.height));
        byte[] thumb = File.ReadAllBytes(fx.Data("thumb-n.png"));
        Assert.True(thumb.Length < 32000, "thumbnail of " + thumb.Length + " bytes");
        // Noise does not compress: 135 × 270 is too large, one halving is enough.
        Assert.Equal((68, 135), PngSize(thumb));
    }

    [Theory]
    [InlineData(1080, 2160, 0.5, 540, 1080)]
    [InlineData(540, 1080, 0.25, 135, 270)]
    [InlineData(135, 270, 0.5, 68, 135)]
    [InlineData(1, 1, 0.5, 1, 1)]
    [InlineData(3, 1, 0.25, 1, 1)]
    public void ResizeRoundsEachSideUp(int w, int h, double factor, int ew, int eh)
    {
        // Rounding up keeps a side from reaching zero: 3 × 0.25 = 0.75 becomes 1, and 135 × 0.5 =
        // 67.5 becomes 68.
        Assert.Equal((ew, eh), TextureScale.ScaledSize(w, h, factor));
    }

    [Fact]
    public void PointResizeTakesThePixelUnderEachCentre()
    {
        var texture = new Texture2D(4, 2, TextureFormat.RGBA32, false);
        var pixels = new Color32[8];
        // Red holds the pixel's own index, so the values after scaling tell which source pixels
        // were taken.
        for (int i = 0; i < 8; i++)
            pixels[i] = new Color32((byte)i, 0, 0, 255);
        texture.SetPixels32(pixels);

        // Each target pixel covers two by two source pixels. The first centre falls at column 1,
        // row 1, which is index 1 × 4 + 1 = 5; the second falls at column 3, giving 7.
        TextureScale.Point(texture, 2, 1);
        Assert.Equal(new byte[] { 5, 7 }, texture.GetPixels32().Select(c => c.r).ToArray());

        // Scaling works in place, so this enlarges the two remaining pixels and does not bring
        // back the first eight.
        TextureScale.Point(texture, 4, 2);
        Assert.Equal(new byte[] { 5, 5, 7, 7, 5, 5, 7, 7 }, texture.GetPixels32().Select(c => c.r).ToArray());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    public void TextureFromNoBytesIsLoggedAndNull(byte[]? bytes)
    {
        Assert.Null(PlatformInfo.Texture2DFromImage(bytes));
        Assert.Contains("Texture2DFromImage Error bytes empty.", fx.Errors);
    }

    [Fact]
    public void TextureFromImageTakesTheImagesSize()
    {
        // Unequal sides would reveal a swapped width and height.
        var source = new Texture2D(3, 5, TextureFormat.RGBA32, false);
        source.SetPixel(1, 2, new Color(1f, 0f, 0f, 1f));

        Texture2D texture = PlatformInfo.Texture2DFromImage(source.EncodeToPNG())!;

        Assert.Equal((3, 5), (texture.width, texture.height));
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)texture.GetPixel(1, 2));
    }

    [Fact]
    public void RawPixelsAreLoadedIntoTheTexture()
    {
        var texture = new Texture2D(1, 2, TextureFormat.RGB24, false);
        PlatformInfo.LoadTex2DRawData(texture, new byte[] { 1, 2, 3, 4, 5, 6 });
        // Three bytes make one pixel, so the second begins at the fourth byte; the format stores
        // no alpha, which reads back as 255. One byte cannot fill the two pixels and is rejected.
        Assert.Equal(new Color32(4, 5, 6, 255), texture.GetPixels32()[1]);
        Assert.Throws<ArgumentException>(() => PlatformInfo.LoadTex2DRawData(texture, new byte[] { 1 }));
    }
}
