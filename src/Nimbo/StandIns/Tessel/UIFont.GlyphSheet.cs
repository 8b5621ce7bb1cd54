using System;
using NimboEngine;

public partial class UIFont
{
    /// <summary>Resources path of the PNG and glyph list this font loads when it wakes without a dynamic font.</summary>
    [SerializeField]
    private string? mResourcePath;

    [NonSerialized]
    private UIGlyphSheet? mSheet;

    public string? resourcePath
    {
        get => mResourcePath;
        set => mResourcePath = value;
    }

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(mResourcePath) && mDynamicFont == null && mSheet == null)
            LoadFromResources(mResourcePath!);
    }

    /// <summary>
    /// The font's own glyphs. Setting a sheet makes <see cref="defaultSize"/> the size it was drawn at; a font over
    /// a dynamic font prints with that one and keeps its sheet unused.
    /// </summary>
    public UIGlyphSheet? glyphSheet
    {
        get => mSheet;
        set
        {
            mSheet = value;
            if (value != null)
                defaultSize = value.size;
        }
    }

    /// <summary>What labels of this font print with: its sheet, unless it names a dynamic font.</summary>
    internal UIGlyphSheet? activeSheet => mDynamicFont == null ? mSheet : null;

    /// <summary>Loads the sheet texture and glyph list of that name; false (with an error in the log) when either is missing or broken.</summary>
    public bool LoadFromResources(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Texture2D? tex = Resources.Load<Texture2D>(path);
        TextAsset? list = Resources.Load<TextAsset>(path);
        if (!tex || !list)
        {
            Debug.LogError("The font \"" + path + "\" needs a sheet texture and a glyph list of that name in the resources folder");
            return false;
        }
        try
        {
            glyphSheet = UIGlyphSheet.Parse(list!.text, tex!);
        }
        catch (FormatException e)
        {
            Debug.LogError("The glyph list of the font \"" + path + "\" is malformed: " + e.Message);
            return false;
        }
        return true;
    }
}
