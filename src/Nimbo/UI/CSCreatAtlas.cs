/*
 * Each public entry point that builds an atlas gives it a material, puts a texture on that
 * material through ReplaceTexture and then fills the sprite list. CreatAtlasFromTex trims and
 * packs its textures and updates sprites by name; CreatAtlasFromTex2 packs them untrimmed and
 * refills the list with new sprite objects; CreatAtlasFromTex3 packs nothing and uses one whole
 * texture as the atlas. They share PackedTextures, which records the textures created here so that
 * a rebuild can release them. The material must exist before ReplaceTexture runs, and packing must
 * finish before pixel rectangles are worked out.
 */
using System.Collections.Generic;
using NimboEngine;

namespace AutoAtlas;

/// <summary>
/// Builds and rebuilds sprite atlases while the game runs, from textures the scripts have loaded: packs them
/// into one atlas texture and describes each as a sprite of the atlas.
/// </summary>
public class CSCreatAtlas
{
    /// <summary>
    /// Looked up once, when the class is initialised; used only where an atlas has no material yet.
    /// </summary>
    private static readonly Shader? s_shader = Shader.Find("Unlit/Transparent Colored");
    private static readonly Shader? s_shader_gray = Shader.Find("Unlit/Transparent Colored Gray");
    /// <summary>
    /// Size limit handed to the packer by both packing paths.
    /// </summary>
    private static readonly int s_maximumAtlasSize = 2048;
    private static readonly TextureFormat s_TextureFormat = TextureFormat.RGBA32;

    // Packed textures made here: a rebuild releases the one it replaces (a texture a script handed in is not ours).
    private static readonly HashSet<Texture> PackedTextures = new();

    /// <summary>
    /// Carries a texture through packing together with its sprite data. When temporaryTexture is
    /// true, tex is a trimmed copy made by ExtractSprite and must be destroyed after use; when
    /// false, tex is the caller's own texture and must be left alone.
    /// </summary>
    public class SpriteEntry : UISpriteData
    {
        public Texture2D? tex;
        public bool temporaryTexture;
    }

    /// <summary>
    /// Works in a fixed order: trim, pack, swap the texture, update the sprites, destroy the
    /// trimmed copies. Both arguments are checked before anything changes, so a rejected call
    /// leaves the atlas as it was.
    /// </summary>
    public static void CreatAtlasFromTex(UIAtlas? atlas, Texture[]? textures)
    {
        var list = new List<Texture>();
        if (textures != null)
            foreach (Texture t in textures)
                list.Add(t);
        if (textures == null || list.Count == 0)
        {
            Debug.LogWarning("textures is null or count <= 0 !!");
            return;
        }
        if (!atlas)
        {
            Debug.LogWarning("uIAtlas is null");
            return;
        }
        SetUpMaterial(atlas!);
        List<SpriteEntry> entries = CreateSprites(list);
        // Starts at 1 x 1 because the final size is only known after packing. It is registered in
        // PackedTextures so that the next rebuild can release it.
        var packed = new Texture2D(1, 1, s_TextureFormat, false);
        PackedTextures.Add(packed);
        Pack(entries, packed);
        ReplaceTexture(atlas!, packed);
        ReplaceSprites(atlas!, entries);
        // Has to come last: Pack reads the copies and ReplaceSprites takes each sprite's name from
        // tex. Untrimmed entries are skipped because they point at the caller's textures.
        foreach (SpriteEntry e in entries)
            if (e.temporaryTexture && e.tex)
                Object.DestroyImmediate(e.tex!);
    }

    /// <summary>
    /// Unlike CreatAtlasFromTex, this keeps transparent borders, treats a null array as an empty
    /// one and does not merge equal names: each rectangle from the packer gets its own new sprite.
    /// </summary>
    public static void CreatAtlasFromTex2(UIAtlas? atlas, Texture[]? textures)
    {
        if (!atlas)
        {
            Debug.LogWarning("uIAtlas is null");
            return;
        }
        SetUpMaterial(atlas!);
        var packed = new Texture2D(1, 1, s_TextureFormat, false);
        PackedTextures.Add(packed);
        int n = textures?.Length ?? 0;
        // Keeps one slot per input so that indexes match the packer's rectangles. An input that is
        // not a Texture2D becomes a null slot, and any sprite made for it gets an empty name.
        var texs = new Texture2D?[n];
        for (int i = 0; i < n; i++)
            texs[i] = textures![i] as Texture2D;
        Rect[] rects = TexturePacker.Pack(packed, texs, 1, s_maximumAtlasSize);
        List<UISpriteData> sprites = atlas!.spriteList;
        sprites.Clear();
        for (int i = 0; i < rects.Length; i++)
        {
            Debug.Log(rects[i].ToString());
            Rect r = TesselMath.ConvertToPixels(rects[i], packed.width, packed.height, true);
            var sd = new UISpriteData
            {
                name = texs[i] ? texs[i]!.name : string.Empty,
                x = Mathf.RoundToInt(r.x),
                y = Mathf.RoundToInt(r.y),
                width = Mathf.RoundToInt(r.width),
                height = Mathf.RoundToInt(r.height),
            };
            sprites.Add(sd);
        }
        ReplaceTexture(atlas, packed);
        atlas.spriteList = sprites;
        atlas.SortAlphabetically();
        atlas.MarkAsChanged();
    }

    /// <summary>
    /// The texture belongs to the caller and is not added to PackedTextures, so later rebuilds
    /// replace it without destroying it. A null texture is rejected only after the material has
    /// been set up; the old texture and sprites then stay.
    /// </summary>
    public static void CreatAtlasFromTex3(UIAtlas? atlas, Texture? texture)
    {
        if (!atlas)
        {
            Debug.LogWarning("uIAtlas is null");
            return;
        }
        // The atlas name decides both the shader of a newly made material and the sprite's name:
        // texture "hero" in atlas "icons_gray" becomes sprite "hero_gray". An existing material
        // keeps its shader.
        bool gray = atlas!.name.Contains("_gray");
        if (!atlas.spriteMaterial)
            atlas.spriteMaterial = new Material(gray ? s_shader_gray! : s_shader!);
        if (!texture)
        {
            Debug.LogError("设置图片为null");
            return;
        }
        ReplaceTexture(atlas, texture!);
        var sd = new UISpriteData
        {
            name = texture!.name + (gray ? "_gray" : string.Empty),
            x = 0,
            y = 0,
            width = texture.width,
            height = texture.height,
        };
        atlas.spriteList = new List<UISpriteData> { sd };
    }

    /// <summary>
    /// The three arrays run in parallel: index i is the same sprite in each. All are null when the
    /// object is missing or has no sprites, so callers must test for null, not for length zero. A
    /// sprite without an atlas gets a null atlas name.
    /// </summary>
    public static UISprite[]? GetUISpriteAndName(GameObject? go, out string?[]? sprite_name_arr, out string?[]? atlasname_arr)
    {
        sprite_name_arr = null;
        atlasname_arr = null;
        if (!go)
            return null;
        UISprite[] sprites = go!.GetComponentsInChildren<UISprite>(true);
        if (sprites.Length == 0)
            return null;
        sprite_name_arr = new string?[sprites.Length];
        atlasname_arr = new string?[sprites.Length];
        for (int i = 0; i < sprites.Length; i++)
        {
            sprite_name_arr[i] = sprites[i].spriteName;
            UIAtlas? a = sprites[i].atlas;
            atlasname_arr[i] = a ? a!.name : null;
        }
        return sprites;
    }

    public static string[] GetAtlasSpriteList(UIAtlas atlas)
    {
        List<UISpriteData> list = atlas.spriteList;
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
            names[i] = list[i].name;
        return names;
    }

    public static string GetGoHierarchyPath(GameObject? go) => string.Empty;

    private static void SetUpMaterial(UIAtlas atlas)
    {
        if (!atlas.spriteMaterial)
            atlas.spriteMaterial = new Material(s_shader!);
    }

    /// <summary>
    /// Needs spriteMaterial to be set. The new texture is assigned before the old one is destroyed,
    /// so the material never points at a destroyed one. Remove returns true only for textures made
    /// here, which both protects the caller's textures and drops the entry from the set; passing
    /// the current texture again destroys nothing.
    /// </summary>
    private static void ReplaceTexture(UIAtlas atlas, Texture tex)
    {
        Material mat = atlas.spriteMaterial!;
        Texture? old = mat.mainTexture;
        mat.mainTexture = tex;
        if (old && !ReferenceEquals(old, tex) && PackedTextures.Remove(old!))
            Object.DestroyImmediate(old!);
    }

    /// <summary>One entry per visible texture; a texture with a transparent border is trimmed to its visible box.</summary>
    private static List<SpriteEntry> CreateSprites(List<Texture> textures)
    {
        var list = new List<SpriteEntry>();
        foreach (Texture t in textures)
        {
            if (t is not Texture2D tex || !tex)
                continue;
            SpriteEntry? e = ExtractSprite(tex);
            if (e != null)
                list.Add(e);
        }
        return list;
    }

    /// <summary>
    /// Scans for the smallest box holding every pixel with alpha of at least 1. Returns null for a
    /// fully transparent texture, the texture itself when the box fills it, and otherwise a trimmed
    /// copy plus the padding that was cut off.
    /// </summary>
    private static SpriteEntry? ExtractSprite(Texture2D tex)
    {
        Color32[] pixels = tex.GetPixels32();
        int w = tex.width, h = tex.height;
        // The bounds start inverted so that the first visible pixel sets all four. If none is
        // found in a 64-pixel-wide texture, newWidth is 0 - 64 + 1 = -63, which the check below
        // turns into null.
        int xmin = w, xmax = 0, ymin = h, ymax = 0;
        for (int y = 0, i = 0; y < h; y++)
            for (int x = 0; x < w; x++, i++)
            {
                if (pixels[i].a < 1)
                    continue;
                if (x < xmin) xmin = x;
                if (x > xmax) xmax = x;
                if (y < ymin) ymin = y;
                if (y > ymax) ymax = y;
            }
        int newWidth = xmax - xmin + 1;
        int newHeight = ymax - ymin + 1;
        if (newHeight <= 0 || newWidth <= 0)
            return null;
        // This rectangle is provisional; Pack overwrites it with the place in the atlas.
        var entry = new SpriteEntry { x = 0, y = 0, width = w, height = h };
        if (newWidth == w && newHeight == h)
        {
            entry.tex = tex;
            entry.name = tex.name;
            entry.temporaryTexture = false;
            return entry;
        }
        var newPixels = new Color32[newWidth * newHeight];
        for (int y = 0; y < newHeight; y++)
            System.Array.Copy(pixels, (ymin + y) * w + xmin, newPixels, y * newWidth, newWidth);
        var trimmed = new Texture2D(newWidth, newHeight) { name = tex.name };
        trimmed.SetPixels32(newPixels);
        trimmed.Apply();
        entry.tex = trimmed;
        entry.temporaryTexture = true;
        entry.name = tex.name;
        // Padding records the removed border. With w = 64 and visible columns 10 to 49, newWidth
        // is 40 and the horizontal padding is 10 and 64 - 1 - 49 = 14, which add up to 64 again.
        entry.SetPadding(xmin, ymin, w - 1 - xmax, h - 1 - ymax);
        return entry;
    }

    private static void Pack(List<SpriteEntry> entries, Texture2D target)
    {
        var texs = new Texture2D?[entries.Count];
        for (int i = 0; i < entries.Count; i++)
            texs[i] = entries[i].tex;
        Rect[] rects = TexturePacker.Pack(target, texs, 1, s_maximumAtlasSize);
        for (int i = 0; i < entries.Count; i++)
        {
            // Uses the target's size after packing. Rectangle i belongs to entry i because texs
            // was filled in entry order.
            Rect r = TesselMath.ConvertToPixels(rects[i], target.width, target.height, true);
            entries[i].x = Mathf.RoundToInt(r.x);
            entries[i].y = Mathf.RoundToInt(r.y);
            entries[i].width = Mathf.RoundToInt(r.width);
            entries[i].height = Mathf.RoundToInt(r.height);
        }
    }

    /// <summary>Updates sprites of the same name, adds new ones, removes the rest, then sorts by name.</summary>
    private static void ReplaceSprites(UIAtlas atlas, List<SpriteEntry> entries)
    {
        List<UISpriteData> sprites = atlas.spriteList;
        var kept = new HashSet<UISpriteData>();
        foreach (SpriteEntry e in entries)
        {
            e.name = e.tex!.name;
            UISpriteData? sd = null;
            // The search also covers sprites added earlier in this loop, so when two entries share
            // a name the later one overwrites the earlier. A match is updated in place, so the
            // atlas keeps the same sprite object.
            foreach (UISpriteData s in sprites)
                if (s.name == e.name)
                {
                    sd = s;
                    break;
                }
            if (sd == null)
            {
                sd = new UISpriteData();
                sprites.Add(sd);
            }
            sd.CopyFrom(e);
            kept.Add(sd);
        }
        // Runs backwards because RemoveAt shifts the items behind it; the indexes still to be
        // visited stay valid.
        for (int i = sprites.Count - 1; i >= 0; i--)
            if (!kept.Contains(sprites[i]))
                sprites.RemoveAt(i);
        atlas.spriteList = sprites;
        atlas.SortAlphabetically();
        atlas.MarkAsChanged();
    }
}
