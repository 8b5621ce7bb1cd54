/*
 * Packs small generated textures into atlases at run time and reads the sprites, and in one test
 * the pixels, back. Tex draws an opaque rectangle on a transparent ground, NewAtlas gives an empty
 * atlas, and one of the CSCreatAtlas calls fills it. CreatAtlasFromTex trims and merges with what
 * the atlas already holds, CreatAtlasFromTex2 keeps full sizes and replaces the list, and
 * CreatAtlasFromTex3 takes a single texture. Later calls on the same atlas depend on the sprites
 * left by earlier ones.
 */
using System.Collections.Generic;
using AutoAtlas;
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.UI;

/// <summary>Atlases packed at run time from loose textures: trimming, packing, merging and reuse.</summary>
[Collection(TesselCollection.Name)]
public sealed class RuntimeAtlasTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A w × h texture, opaque inside columns x0..x1 and rows y0..y1 with a colour from its name.</summary>
    private static Texture2D Tex(string name, int w, int h, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        // A negative end means the last column or row, so a call with only a size gives a fully
        // opaque texture.
        if (x1 < 0) x1 = w - 1;
        if (y1 < 0) y1 = h - 1;
        var t = new Texture2D(w, h) { name = name };
        // New Color32 values are all zero and so transparent; whatever lies outside the rectangle
        // stays that way and can be trimmed.
        var px = new Color32[w * h];
        // String hashes can differ from one run to the next, so tests compare with the source
        // texture's pixels, not with a fixed colour.
        byte shade = (byte)(name.GetHashCode() & 0xff);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                px[y * w + x] = new Color32(shade, 10, 20, 255);
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The default name matters: the sprite query test expects "Runtime" back as the atlas name.
    /// </summary>
    private static UIAtlas NewAtlas(string name = "Runtime")
    {
        var go = new GameObject(name);
        return go.AddComponent<UIAtlas>();
    }

    [Fact]
    public void A_transparent_border_is_trimmed_into_padding_and_pixels_land_where_the_sprite_says()
    {
        UIAtlas atlas = NewAtlas();
        Texture2D src = Tex("icon", 64, 64, 8, 4, 55, 59);
        CSCreatAtlas.CreatAtlasFromTex(atlas, new Texture[] { src, Tex("solid", 10, 10) });
        UISpriteData icon = atlas.GetSprite("icon")!;
        // Columns 8 to 55 make 48 and rows 4 to 59 make 56. What was cut off becomes padding: 63 -
        // 55 = 8 on the right and 63 - 59 = 4 at the top.
        Assert.Equal((48, 56), (icon.width, icon.height));
        Assert.Equal((8, 4, 8, 4), (icon.paddingLeft, icon.paddingBottom, icon.paddingRight, icon.paddingTop));
        UISpriteData solid = atlas.GetSprite("solid")!;
        Assert.Equal((10, 10, 0, 0), (solid.width, solid.height, solid.paddingLeft, solid.paddingTop));
        var tex = (Texture2D)atlas.spriteMaterial!.mainTexture!;
        Assert.True(tex.width <= 2048 && tex.height <= 2048);
        // Sprite y counts from the top of the atlas texture; texture rows count from the bottom.
        Color32 expected = src.GetPixels32()[8 + 4 * 64];
        // The sprite's bottom row is the atlas height less y less the sprite height. That pixel
        // must match the source's lowest left opaque one, at column 8, row 4.
        Color32 got = tex.GetPixels32()[icon.x + (tex.height - icon.y - icon.height) * tex.width];
        Assert.Equal(expected, got);
        Assert.False(SpritesOverlap(icon, solid));
    }

    /// <summary>
    /// The comparisons are strict, so sprites that only share an edge do not overlap.
    /// </summary>
    private static bool SpritesOverlap(UISpriteData a, UISpriteData b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Fact]
    public void A_rebuild_keeps_updated_sprites_drops_missing_and_invisible_ones_and_releases_the_old_texture()
    {
        UIAtlas atlas = NewAtlas();
        CSCreatAtlas.CreatAtlasFromTex(atlas, new Texture[] { Tex("a", 8, 8), Tex("b", 8, 8), Tex("c", 8, 8) });
        // Kept to show that a rebuild updates the existing sprite object, so references held
        // elsewhere stay valid.
        UISpriteData b = atlas.GetSprite("b")!;
        Texture first = atlas.spriteMaterial!.mainTexture!;
        CSCreatAtlas.CreatAtlasFromTex(atlas, new Texture[] { Tex("d", 4, 4), Tex("b", 16, 16), Tex("c", 8, 8, 0, 0, -1, -1) });
        // "a" is gone because the second call did not include it. The names come back sorted, not
        // in the input order d, b, c.
        Assert.Equal(new[] { "b", "c", "d" }, CSCreatAtlas.GetAtlasSpriteList(atlas));
        Assert.Same(b, atlas.GetSprite("b"));
        Assert.Equal(16, b.width);
        // The engine's == reports a destroyed object as null although the reference is still held;
        // Assert.Null would look only at the reference.
        Assert.True(first == null);

        // No pixels are written, so there is nothing visible to pack, and the "c" from the earlier
        // build goes too.
        var clear = new Texture2D(4, 4) { name = "c" };
        CSCreatAtlas.CreatAtlasFromTex(atlas, new Texture[] { Tex("b", 16, 16), clear });
        Assert.Equal(new[] { "b" }, CSCreatAtlas.GetAtlasSpriteList(atlas));
    }

    [Fact]
    public void Empty_input_and_missing_atlas_warn_and_change_nothing()
    {
        using var logs = new LogCapture();
        UIAtlas atlas = NewAtlas();
        CSCreatAtlas.CreatAtlasFromTex(atlas, new Texture[0]);
        CSCreatAtlas.CreatAtlasFromTex(null, new Texture[] { Tex("a", 2, 2) });
        Assert.Contains((LogType.Warning, "textures is null or count <= 0 !!"), logs.Lines);
        Assert.Contains((LogType.Warning, "uIAtlas is null"), logs.Lines);
        Assert.Empty(atlas.spriteList);
    }

    /// <summary>
    /// An atlas name ending in "_gray" passes that ending on to the sprite: "pic" becomes
    /// "pic_gray". Otherwise the texture name is used as it is.
    /// </summary>
    [Theory]
    [InlineData("Icons_gray", "pic_gray")]
    [InlineData("Icons", "pic")]
    public void A_single_texture_atlas_names_its_sprite_after_the_texture(string atlasName, string sprite)
    {
        UIAtlas atlas = NewAtlas(atlasName);
        CSCreatAtlas.CreatAtlasFromTex3(atlas, Tex("pic", 30, 20));
        UISpriteData sd = Assert.Single(atlas.spriteList);
        Assert.Equal((sprite, 0, 0, 30, 20), (sd.name, sd.x, sd.y, sd.width, sd.height));
        using var logs = new LogCapture();
        CSCreatAtlas.CreatAtlasFromTex3(atlas, null);
        Assert.Contains((LogType.Error, "设置图片为null"), logs.Lines);
    }

    [Fact]
    public void Untrimmed_packing_replaces_the_list_and_sprite_queries_report_names()
    {
        UIAtlas atlas = NewAtlas();
        CSCreatAtlas.CreatAtlasFromTex(atlas, new Texture[] { Tex("old", 4, 4) });
        // "z" is opaque only in a 2 by 2 patch, so its width of 6 below shows that nothing was
        // trimmed. "old" must disappear.
        CSCreatAtlas.CreatAtlasFromTex2(atlas, new Texture[] { Tex("z", 6, 6, 1, 1, 2, 2), Tex("y", 5, 3) });
        Assert.Equal(new[] { "y", "z" }, CSCreatAtlas.GetAtlasSpriteList(atlas));
        Assert.Equal(6, atlas.GetSprite("z")!.width);

        UISprite s = world.Add<UISprite>(1);
        s.atlas = atlas;
        s.spriteName = "y";
        // The query must find sprites on inactive objects too.
        s.gameObject.SetActive(false);
        UISprite[]? found = CSCreatAtlas.GetUISpriteAndName(world.Panel.gameObject, out string?[]? names, out string?[]? atlases);
        Assert.Single(found!);
        Assert.Equal(new[] { "y" }, names);
        Assert.Equal(new[] { "Runtime" }, atlases);
        // With no sprite below the object, the result and the names are null, not empty arrays.
        Assert.Null(CSCreatAtlas.GetUISpriteAndName(new GameObject("none"), out names, out atlases));
        Assert.Null(names);
        Assert.Equal("", CSCreatAtlas.GetGoHierarchyPath(s.gameObject));
    }
}
