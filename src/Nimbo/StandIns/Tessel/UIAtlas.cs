/*
 * Holds sprite rectangles with their material and finds them by name. Awake, or a direct call, has
 * LoadFromResources read a texture and a JSON list, which ParseSpriteList checks before anything
 * is stored. While a replacement is set, the material, sprite list, pixel size and name lookup are
 * forwarded to it, and so on down the chain. GetSprite relies on a name-to-position table built on
 * demand; MarkAsChanged drops that table and tells the affected sprites to refresh.
 */
using System;
using System.Collections.Generic;
using NimboEngine;
using Newtonsoft.Json.Linq;

/// <summary>
/// A texture holding many sprites, with the list of their rectangles. An atlas can stand in for another
/// (<see cref="replacement"/>): then every question goes to that one. On disk an atlas is a PNG and a JSON
/// sprite list of the same name in the resources folder.
/// </summary>
public partial class UIAtlas : OstraBehaviour
{
    [SerializeField]
    private Material? material;

    [SerializeField]
    private List<UISpriteData> mSprites = new();

    [SerializeField]
    private float mPixelSize = 1f;

    [SerializeField]
    private UIAtlas? mReplacement;

    /// <summary>Resources path of the PNG and sprite list this atlas loads when it wakes without sprites.</summary>
    [SerializeField]
    private string? mResourcePath;

    /// <summary>
    /// Maps a sprite name to its position in mSprites; null means it must be rebuilt. The list can
    /// be edited from outside through spriteList, so GetSprite checks each hit against the list
    /// before using it.
    /// </summary>
    [NonSerialized]
    private Dictionary<string, int>? mSpriteIndices;

    public string? resourcePath
    {
        get => mResourcePath;
        set => mResourcePath = value;
    }

    protected override void Awake()
    {
        // Sprites or a material already present win over the resources path, so a filled atlas is
        // not overwritten on waking.
        if (!string.IsNullOrEmpty(mResourcePath) && mSprites.Count == 0 && !material)
            LoadFromResources(mResourcePath!);
    }

    public Material? spriteMaterial
    {
        get => mReplacement ? mReplacement!.spriteMaterial : material;
        set
        {
            if (mReplacement)
            {
                mReplacement!.spriteMaterial = value;
                return;
            }
            if (!ReferenceEquals(material, value))
            {
                material = value;
                MarkAsChanged();
            }
        }
    }

    public List<UISpriteData> spriteList
    {
        get => mReplacement ? mReplacement!.spriteList : mSprites;
        set
        {
            if (mReplacement)
            {
                mReplacement!.spriteList = value;
                return;
            }
            mSprites = value ?? new List<UISpriteData>();
            mSpriteIndices = null;
        }
    }

    public Texture? texture
    {
        get
        {
            Material? m = spriteMaterial;
            return m ? m!.mainTexture : null;
        }
    }

    public float pixelSize
    {
        get => mReplacement ? mReplacement!.pixelSize : mPixelSize;
        set
        {
            if (mReplacement)
            {
                mReplacement!.pixelSize = value;
                return;
            }
            // The comparison uses the clamped value: setting 10 stores 4, and setting 10 again
            // changes nothing and refreshes no sprite.
            float val = Mathf.Clamp(value, 0.25f, 4f);
            if (mPixelSize != val)
            {
                mPixelSize = val;
                MarkAsChanged();
            }
        }
    }

    /// <summary>The atlas this one stands for; an atlas that would end up replacing itself is refused.</summary>
    public UIAtlas? replacement
    {
        get => mReplacement;
        set
        {
            UIAtlas? rep = value;
            // If A already leads to B, setting B's replacement to A would close a loop and the
            // forwarding properties would call each other without end. A refused value counts as
            // null, so it also clears the replacement held before.
            if (ReferenceEquals(rep, this) || (rep && rep!.References(this)))
                rep = null;
            if (!ReferenceEquals(mReplacement, rep))
            {
                mReplacement = rep;
                MarkAsChanged();
            }
        }
    }

    /// <summary>The sprite of that name, or null.</summary>
    public UISpriteData? GetSprite(string? name)
    {
        if (mReplacement)
            return mReplacement!.GetSprite(name);
        if (string.IsNullOrEmpty(name))
            return null;
        // A differing count shows that sprites were added or removed since the table was built.
        if (mSpriteIndices == null || mSpriteIndices.Count != mSprites.Count)
            RebuildIndices();
        if (mSpriteIndices!.TryGetValue(name, out int index) && index < mSprites.Count && mSprites[index]?.name == name)
            return mSprites[index];
        // Reached when the name is unknown or its position is out of date, as after a rename or
        // reorder that left the count alone. The rebuilt table settles it, so looking up a missing
        // name costs a pass over the list.
        RebuildIndices();
        return mSpriteIndices.TryGetValue(name, out index) ? mSprites[index] : null;
    }

    public void SortAlphabetically()
    {
        mSprites.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        // Sorting moves the sprites, so the stored positions no longer hold.
        mSpriteIndices = null;
    }

    public List<string> GetListOfSprites()
    {
        // The names are copied into a new list, so the caller may change it without touching the
        // atlas. Reading spriteList makes this follow a replacement.
        var names = new List<string>();
        foreach (UISpriteData sd in spriteList)
            if (sd != null && !string.IsNullOrEmpty(sd.name))
                names.Add(sd.name);
        return names;
    }

    /// <summary>Whether this atlas is, or through replacements leads to, the given one.</summary>
    public bool References(UIAtlas? atlas)
    {
        if (!atlas)
            return false;
        // The replacement setter refuses loops, but the serialized field can be filled without it;
        // remembering the visited atlases ends the walk even then.
        var seen = new HashSet<UIAtlas>();
        for (UIAtlas? a = this; a; a = a!.mReplacement)
        {
            if (ReferenceEquals(a, atlas))
                return true;
            if (!seen.Add(a!))
                return false;
        }
        return false;
    }

    /// <summary>Every sprite using this atlas draws again.</summary>
    public void MarkAsChanged()
    {
        mSpriteIndices = null;
        // Sprites are reached through the panels' widget lists, so one that is in no listed panel
        // is not told. A sprite counts if its atlas is this one or leads here through
        // replacements.
        foreach (UIPanel p in UIPanel.list)
        {
            foreach (UIWidget w in p.widgets)
            {
                if (w is UISprite s && s.atlas && (ReferenceEquals(s.atlas, this) || s.atlas!.References(this)))
                    s.SpriteDataChanged();
            }
        }
    }

    /// <summary>
    /// Fills the atlas from a resources path: the texture "path" (PNG) and the sprite list "path" (JSON).
    /// Returns false, with an error in the log, when either is missing or the list is malformed.
    /// </summary>
    public bool LoadFromResources(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Texture2D? tex = Resources.Load<Texture2D>(path);
        TextAsset? list = Resources.Load<TextAsset>(path);
        if (!tex || !list)
        {
            Debug.LogError("The atlas \"" + path + "\" needs a texture and a sprite list of that name in the resources folder");
            return false;
        }
        // Parsing into a local list first means that a malformed document leaves the present
        // material and sprites untouched.
        List<UISpriteData> sprites;
        try
        {
            sprites = ParseSpriteList(list!.text, tex!.width, tex.height);
        }
        catch (FormatException e)
        {
            Debug.LogError("The sprite list of the atlas \"" + path + "\" is malformed: " + e.Message);
            return false;
        }
        Shader shader = Shader.Find(UIDrawCall.DefaultShaderName)!;
        // Both assignments go through the properties, so with a replacement set it is the
        // replacement that gets filled.
        spriteMaterial = new Material(shader) { name = tex.name, mainTexture = tex };
        spriteList = sprites;
        return true;
    }

    /// <summary>Reads a sprite list document, checking that every rectangle lies inside the texture.</summary>
    public static List<UISpriteData> ParseSpriteList(string json, int textureWidth, int textureHeight)
    {
        JObject doc;
        try
        {
            doc = JObject.Parse(json);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            // Syntax errors are turned into FormatException, the same type the checks below throw,
            // so LoadFromResources has one type to catch.
            throw new FormatException(e.Message, e);
        }
        if (doc["sprites"] is not JArray items)
            throw new FormatException("it has no \"sprites\" array");
        var result = new List<UISpriteData>();
        // Names are compared ordinally, as in the lookup table, so "Icon" and "icon" are two
        // different sprites.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (JToken item in items)
        {
            if (item is not JObject o)
                throw new FormatException("a sprite entry is not an object");
            string name = o.Value<string>("name") ?? throw new FormatException("a sprite has no name");
            if (!names.Add(name))
                throw new FormatException("the sprite \"" + name + "\" appears twice");
            var sd = new UISpriteData
            {
                name = name,
                x = Int(o, "x"),
                y = Int(o, "y"),
                width = Int(o, "width"),
                height = Int(o, "height"),
            };
            // Borders and paddings are optional: a missing entry, or one that is not an array, is
            // passed over and the sprite keeps its initial values.
            if (o["border"] is JArray b)
                sd.SetBorder(Int(b, 0), Int(b, 1), Int(b, 2), Int(b, 3));
            if (o["padding"] is JArray p)
                sd.SetPadding(Int(p, 0), Int(p, 1), Int(p, 2), Int(p, 3));
            // Touching the edge is allowed: in a texture 64 wide, x = 56 with width 8 ends at 64
            // and passes, while x = 57 ends at 65 and is refused.
            if (sd.x < 0 || sd.y < 0 || sd.width <= 0 || sd.height <= 0 || sd.x + sd.width > textureWidth || sd.y + sd.height > textureHeight)
                throw new FormatException("the sprite \"" + name + "\" does not lie inside the " + textureWidth + "×" + textureHeight + " texture");
            // Opposite borders may meet exactly, which leaves a centre of zero size, but they may
            // not overlap.
            if (sd.borderLeft + sd.borderRight > sd.width || sd.borderTop + sd.borderBottom > sd.height)
                throw new FormatException("the borders of the sprite \"" + name + "\" are wider than the sprite");
            result.Add(sd);
        }
        return result;
    }

    private static int Int(JObject o, string key)
    {
        JToken? t = o[key];
        // A missing key and a fraction are both refused; even 12.0 fails, because it is read as a
        // float token.
        if (t == null || t.Type != JTokenType.Integer)
            throw new FormatException("\"" + key + "\" must be a whole number");
        return t.Value<int>();
    }

    private static int Int(JArray a, int index)
    {
        // The count is tested first, so an array of the wrong length is reported as malformed
        // before any element is read.
        if (a.Count != 4 || a[index].Type != JTokenType.Integer || a[index].Value<int>() < 0)
            throw new FormatException("borders and paddings are four whole numbers of 0 or more: left, bottom, right, top");
        return a[index].Value<int>();
    }

    private void RebuildIndices()
    {
        mSpriteIndices = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < mSprites.Count; i++)
        {
            UISpriteData? sd = mSprites[i];
            // The first of several sprites with one name wins. Null entries and null names are
            // left out, so the table can be smaller than the list.
            if (sd != null && sd.name != null && !mSpriteIndices.ContainsKey(sd.name))
                mSpriteIndices[sd.name] = i;
        }
    }
}
