/*
 * Checks textures and render textures made by scripts: their sizes and formats, reuse from the
 * temporary pool, loading of encoded images, copying of pixel blocks and the format enumerations.
 * The constructor opens a host and binds the classes to `T2`, `RT`, `TF` and `RTF`. Tests create
 * an object in the script and fetch it with `s.Global`, or create it in C# and hand it over, then
 * compare both views. After a refused call they read the size or pixels again where a partial
 * change would show. `Dispose` closes the host and resets the engine.
 */
using System;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Rendering;

[Collection(BridgeHost.Collection)]
public sealed class TextureBindingTests : IDisposable
{
    private readonly BindingHost s;

    public TextureBindingTests()
    {
        s = new BindingHost();
        // The space before `T2` is needed because the helper text ends in `end` without a line
        // break.
        s.Run(RenderingScripts.Helpers + " T2 = S('NimboEngine.Texture2D') RT = S('NimboEngine.RenderTexture') TF = S('TextureFormat') RTF = S('NimboEngine.RenderTextureFormat')");
    }

    public void Dispose()
    {
        s.Dispose();
        Engine.Reset();
    }

    [Fact]
    public void A_new_texture_has_its_size_and_refuses_a_new_one()
    {
        s.Run("tex = T2.New(8, 4)");
        Assert.Equal("8,4", s.Eval("all(tex:GetWidth(), tex:GetHeight())"));
        Texture2D tex = s.Global<Texture2D>("tex");
        // `New` takes just a size, so this fixes its defaults: RGBA32, with mipmaps, not linear.
        // `New2` below sets all three itself.
        Assert.Equal((TextureFormat.RGBA32, true, false), (tex.format, tex.mipmapCount > 1, tex.isLinear));
        // `Fails` returns the error text, so a part of it can be checked.
        Assert.Contains("render texture", s.Fails("tex:SetWidth(16)"));
        Assert.Equal("8", s.Eval("tex:GetWidth()"));
        s.Run("lin = T2.New2(4, 4, TF.RGB24, false, true)");
        Texture2D lin = s.Global<Texture2D>("lin");
        Assert.Equal((TextureFormat.RGB24, 1, true), (lin.format, lin.mipmapCount, lin.isLinear));
    }

    [Fact]
    public void Render_textures_are_taken_resized_and_given_back_to_the_pool()
    {
        s.Run("rt = RT.GetTemporary(64, 32, 16)");
        RenderTexture rt = s.Global<RenderTexture>("rt");
        Assert.Equal((RenderTextureFormat.Default, RenderTextureReadWrite.Default, 1, 16), (rt.format, rt.readWrite, rt.antiAliasing, rt.depth));
        Assert.Equal("64,32", s.Eval("all(rt:GetWidth(), rt:GetHeight())"));
        // The request repeats the released size and depth, and the pool must answer with the same
        // object.
        s.Run("RT.ReleaseTemporary(rt) again = RT.GetTemporary(64, 32, 16)");
        Assert.Equal("true", s.Eval("rawequal(rt, again)"));
        s.Run("hdr = RT.GetTemporaryEx(16, 16, 0, RTF.ARGBHalf, S('NimboEngine.RenderTextureReadWrite').Linear, 2)");
        RenderTexture hdr = s.Global<RenderTexture>("hdr");
        Assert.Equal((RenderTextureFormat.ARGBHalf, RenderTextureReadWrite.Linear, 2), (hdr.format, hdr.readWrite, hdr.antiAliasing));
        Assert.Equal("false", s.Eval("rawequal(hdr, rt)"));
        // Releasing nil is accepted without an error. `hdr` also shows that a render texture can
        // be resized, unlike the plain texture above.
        s.Run("hdr:SetWidth(40) hdr:SetHeight(20) RT.ReleaseTemporary(hdr) RT.ReleaseTemporary(nil)");
        Assert.Equal((40, 20), (hdr.width, hdr.height));
        // The sample count 3 is refused with an error naming the setting, and the oversized
        // texture with one naming 16384.
        Assert.Contains("antiAliasing", s.Fails("RT.GetTemporaryEx(16, 16, 0, 0, 0, 3)"));
        Assert.Contains("16384", s.Fails("T2.New(100000, 100000)"));
    }

    [Fact]
    public void An_encoded_image_loads_with_its_size_and_bytes_that_are_no_image_give_false()
    {
        var source = new Texture2D(3, 2);
        source.SetPixel(0, 0, Color.red);
        s.SetBytes("png", source.EncodeToPNG());
        s.Run("tex = T2.New(1, 1)");
        // The 1 by 1 texture takes on the image's size, 3 by 2. The second argument `true` gives
        // up read access, which `isReadable` confirms below.
        Assert.Equal("true,3,2", s.Eval("all(tex:LoadImage(png, true), tex:GetWidth(), tex:GetHeight())"));
        Texture2D tex = s.Global<Texture2D>("tex");
        Assert.False(tex.isReadable);
        s.Run("keep = T2.New(5, 5)");
        // The width of 5 shows that a failed load leaves the texture's size alone.
        Assert.Equal("false,5", s.Eval("all(keep:LoadImage('not an image', false), keep:GetWidth())"));
        // Lua would readily turn a number into a string, but the binding insists on a real one.
        s.Fails("keep:LoadImage(42, false)", BindingHost.Mismatch("LUA_TNUMBER", 2, 3, "LUA_TSTRING"));
    }

    [Fact]
    public void Pixel_blocks_copy_whole_also_within_one_texture_over_an_overlap()
    {
        var tex = new Texture2D(4, 1);
        for (int x = 0; x < 4; x++)
            tex.SetPixel(x, 0, new Color(x / 4f, 0f, 0f, 1f));
        s.Host.SetGlobal("tex", tex);
        // The reds start as 0, 0.25, 0.5, 0.75, and three pixels move one to the right within the
        // same texture. Copying one by one from the left would spread the first pixel and give 0,
        // 0, 0, 0, so the block has to be read whole before it is written.
        s.Run("T2.CopyPixels(tex, 0, 0, 3, 1, tex, 1, 0, 3, 1)");
        Assert.Equal(new[] { 0f, 0f, 0.25f, 0.5f }, Array.ConvertAll(tex.GetPixels(), c => MathF.Round(c.r, 2)));
        // Kept to show that the refused copy below causes no further update: two pixels from x = 3
        // would end at 5 in a texture 4 wide.
        uint updates = tex.updateCount;
        // A block outside the destination is refused before anything is written or applied.
        s.Fails("T2.CopyPixels(tex, 0, 0, 2, 1, tex, 3, 0, 2, 1)");
        Assert.Equal(new[] { 0f, 0f, 0.25f, 0.5f }, Array.ConvertAll(tex.GetPixels(), c => MathF.Round(c.r, 2)));
        Assert.Equal(updates, tex.updateCount);
        // The source texture and its block fill arguments 1 to 5, so the destination is number 6
        // of 10. A render texture is refused there.
        s.Fails("T2.CopyPixels(tex, 0, 0, 1, 1, RT.GetTemporary(4, 4, 0), 0, 0, 1, 1)",
            BindingHost.ClassMismatch("LUA_TUSERDATA", 6, 10, "NimboEngine.Texture2D"));
    }

    /// <summary>
    /// Where several names share a number, the lookup by number gives one of them, here the last in
    /// the table. Names and numbers that are not registered, such as `TF.R8` or `RTF[10]`, give nil
    /// without an error.
    /// </summary>
    [Theory]
    [InlineData("TF[-127]", "PVRTC_2BPP_RGBA")]
    [InlineData("all(TF.Alpha8, TF.RGBA32, TF.BC6H, TF.ETC_RGBA8_3DS, TF.PVRTC_4BPP_RGB)", "1,4,24,61,-127")]
    [InlineData("tostring(TF.R8)", "nil")]
    [InlineData("RTF[0]", "ARGB32")]
    [InlineData("all(RTF.Default, RTF.DefaultHDR, RTF.RGB111110Float, RTF[10], RTF[21])", "7,9,22,nil,nil")]
    [InlineData("all(S('NimboEngine.RenderTextureReadWrite').sRGB, S('NimboEngine.NPOTSupport').Restricted)", "2,1")]
    public void Format_enumerations_map_names_to_numbers_and_back(string expression, string expected) =>
        Assert.Equal(expected, s.Eval(expression));

    [Fact]
    public void The_texture_format_class_is_found_by_its_short_name_and_its_full_name()
    {
        // The class is registered under its short name, yet the full name must lead to the same
        // type.
        Assert.True(Lua4Nimbo.ObjectHelper.TryString2Type("TextureFormat", out Type? byName));
        Assert.True(Lua4Nimbo.ObjectHelper.TryString2Type("NimboEngine.TextureFormat", out Type? byFullName));
        Assert.Equal(typeof(TextureFormat), byName);
        Assert.Equal(typeof(TextureFormat), byFullName);
    }
}
