/*
 * Components register per font in the static Fonts table, and one shared handler answers the
 * font's rebuild event. BindLabel creates and registers a component, SetSample stores its text and
 * requests the glyphs at once, and OnTextureRebuilt repeats the request for each component of that
 * font. Destroying a component unregisters it.
 */
using System.Collections.Generic;
using System.Globalization;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// Keeps the glyphs of chosen sample texts resident in a dynamic font's texture: whenever the font rebuilds
/// its texture, every registered sample is asked for again.
/// </summary>
public class CacheFontText : OstraBehaviour
{
    public Font? Font;
    public string? Sample;
    public int Size;

    public class FontInfo
    {
        public int Count;
        public HashSet<CacheFontText> Samples = new();
    }

    public static Dictionary<Font, FontInfo>? Fonts;

    public static CacheFontText? BindLabel(GameObject target, UILabel label, string? sample)
    {
        Font? f = label.trueTypeFont;
        if (!f)
            return null;
        CacheFontText cache = target.AddComponent<CacheFontText>();
        cache.Font = f;
        // Font must be set first, because Add uses it as the table key. With an empty sample the
        // component is registered but requests nothing yet.
        Add(cache);
        if (!string.IsNullOrEmpty(sample))
            cache.SetSample(sample!, label.defaultFontSize);
        return cache;
    }

    public void SetSample(string sample, int size)
    {
        Sample = sample;
        Size = size;
        Request();
    }

    private void Request()
    {
        if (Font)
            Font!.RequestCharactersInTexture(Sample ?? string.Empty, Size);
    }

    public static void Add(CacheFontText cache)
    {
        // The table is created once and never reset to null, so the rebuild handler is subscribed
        // only once.
        if (Fonts == null)
        {
            Fonts = new Dictionary<Font, FontInfo>();
            Font.textureRebuilt += OnTextureRebuilt;
        }
        if (!Fonts.TryGetValue(cache.Font!, out FontInfo? info))
            Fonts[cache.Font!] = info = new FontInfo();
        if (!info.Samples.Add(cache))
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "对象已存在！{0}, {1}", cache.Font, cache.gameObject.name), cache.gameObject);
    }

    public static void Remove(CacheFontText cache)
    {
        // The "is null" test looks at the reference alone, so a font that the engine has already
        // destroyed can still be found and its entry removed.
        if (Fonts == null || cache.Font is null || !Fonts.TryGetValue(cache.Font, out FontInfo? info) || !info.Samples.Contains(cache))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "对象不存在！{0}, {1}", cache.Font, cache.gameObject.name), cache.gameObject);
            return;
        }
        info.Samples.Remove(cache);
        if (info.Samples.Count == 0)
            Fonts.Remove(cache.Font);
    }

    protected override void OnDestroy() => Remove(this);

    public static void OnTextureRebuilt(Font font)
    {
        if (Fonts == null || !Fonts.TryGetValue(font, out FontInfo? info))
            return;
        // Count numbers the passes. If this pass is 5 and a request triggers a rebuild, the nested
        // pass raises Count to 6; back here 6 differs from 5 and the loop stops.
        int count = ++info.Count;
        // A request may rebuild the texture again; that nested pass has asked for every sample already.
        var samples = new List<CacheFontText>(info.Samples);
        foreach (CacheFontText c in samples)
        {
            c.Request();
            if (info.Count != count)
                return;
        }
    }
}
