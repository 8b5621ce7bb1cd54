using System;
using System.Collections.Generic;
using NimboEngine;
using SystemExt;

/// <summary>
/// A widget that draws text with a dynamic font through the shared printer. The text is wrapped to the
/// widget's width; what happens when it still does not fit is the overflow method: shrink the font until it
/// fits, clamp the text to what fits, let the widget grow to the text, or grow only in height.
/// </summary>
public partial class UILabel : UIWidget, ISavedFieldsSource
{
    public enum Effect
    {
        None,
        Shadow,
        Outline,
        Outline8,
    }

    public enum Overflow
    {
        ShrinkContent,
        ClampContent,
        ResizeFreely,
        ResizeHeight,
    }

    public enum Crispness
    {
        Never,
        OnDesktop,
        Always,
    }

    [SerializeField] private Font? mTrueTypeFont;
    [SerializeField] private string mText = string.Empty;
    [SerializeField] private int mFontSize = 16;
    [SerializeField] private FontStyle mFontStyle = FontStyle.Normal;
    [SerializeField] private TesselText.Alignment mAlignment = TesselText.Alignment.Automatic;
    [SerializeField] private bool mEncoding = true;
    [SerializeField] private int mMaxLineCount;
    [SerializeField] private Effect mEffectStyle = Effect.None;
    [SerializeField] private Color mEffectColor = Color.black;
    [SerializeField] private Vector2 mEffectDistance = Vector2.one;
    [SerializeField] private Overflow mOverflow = Overflow.ShrinkContent;
    [SerializeField] private bool mApplyGradient;
    [SerializeField] private Color mGradientTop = Color.white;
    [SerializeField] private Color mGradientBottom = new(0.7f, 0.7f, 0.7f, 1f);
    [SerializeField] private int mSpacingX;
    [SerializeField] private int mSpacingY;
    [SerializeField] private int mOverflowWidth;
    [SerializeField] private Crispness mKeepCrisp = Crispness.OnDesktop;

    public TesselText.SymbolStyle symbolStyle = TesselText.SymbolStyle.Normal;

    // The text the label lays out and draws: its characters, kept here so that a new text handed over as characters
    // (a script's string) costs no string. The buffer grows by doubling from 16 characters and never shrinks, so it
    // is at most twice the longest text the label has held. mText, the field files and copies set, is the text as a
    // string: the one last set as a string or made from the characters when read (mTextStale until then). A text set
    // from a file or a copy shows as mText no longer being mTextSeen, the string the label last left there itself.
    [NonSerialized] private readonly TesselText.CharBuffer mChars = new();
    [NonSerialized] private string? mTextSeen = string.Empty;
    [NonSerialized] private bool mTextStale;
    [NonSerialized] private int mTextVersion;
    [NonSerialized] private bool mShouldBeProcessed = true;
    [NonSerialized] private bool mProcessing;
    [NonSerialized] private readonly TesselText.CharBuffer mProcessed = new();
    [NonSerialized] private string? mProcessedString;
    [NonSerialized] private ProcessedFor mProcessedFor;
    [NonSerialized] private bool mProcessedValid;
    [NonSerialized] private Vector2 mCalculatedSize = Vector2.zero;
    [NonSerialized] private int mFinalFontSize;
    [NonSerialized] private bool mListening;

    private static Font? fallback;

    /// <summary>The font labels without one of their own use: a face of this machine that covers CJK text.</summary>
    public static Font fallbackFont
    {
        get => fallback != null && NimboEngine.Object.IsAlive(fallback)
            ? fallback
            : fallback = Font.CreateDynamicFontFromOSFont(new[] { "WenQuanYi Micro Hei", "Noto Sans CJK SC", "Droid Sans Fallback" }, 16);
        set => fallback = value;
    }

    /// <summary>Whether the fallback font was made or given (reading <see cref="fallbackFont"/> makes it).</summary>
    internal static bool HasFallbackFont => fallback != null && NimboEngine.Object.IsAlive(fallback);

    /// <summary>The dynamic font: the label's own, else the one behind its bitmap font. Setting one drops the bitmap font.</summary>
    public Font? trueTypeFont
    {
        get => mTrueTypeFont != null ? mTrueTypeFont : BitmapDynamicFont;
        set
        {
            if (mTrueTypeFont != value)
            {
                mTrueTypeFont = value;
                if (value != null)
                    mBitmapFont = null;
                Changed();
            }
        }
    }

    /// <summary>The font the label draws with: its own, else its bitmap font's, else <see cref="fallbackFont"/>.</summary>
    public Font font => mTrueTypeFont != null && NimboEngine.Object.IsAlive(mTrueTypeFont) ? mTrueTypeFont : BitmapDynamicFont ?? fallbackFont;

    // A label printing from a glyph sheet needs no dynamic font, so it never makes the fallback one.
    private Font? PrintFont => GlyphSheet != null ? null : font;

    /// <summary>The text as it was set, markup included; made a string once after each change by characters.</summary>
    public string text
    {
        get
        {
            TakeFieldText();
            if (mTextStale)
            {
                mText = mTextSeen = mChars.ToString();
                mTextStale = false;
            }
            return mText;
        }
        set
        {
            value ??= string.Empty;
            TakeFieldText();
            bool same = mTextStale ? mChars.Span.SequenceEqual(value) : string.Equals(mText, value);
            mText = mTextSeen = value;
            mTextStale = false;
            // The same text: its string is the one given now, nothing to lay out again.
            if (same)
                return;
            mChars.Set(value);
            mTextVersion++;
            Changed();
        }
    }

    /// <summary>
    /// Sets the text from characters that need not outlive the call: the label keeps a copy in its own buffer and makes
    /// a string of it only when <see cref="text"/> is read. The same text again changes nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        TakeFieldText();
        if ((mTextStale || mText != null) && mChars.Span.SequenceEqual(value))
            return;
        mChars.Set(value);
        mTextStale = true;
        mTextVersion++;
        Changed();
    }

    /// <summary>
    /// Whether the text is the one <paramref name="utf8"/> encodes, told from the bytes without decoding them, so that
    /// a caller setting a text as UTF-8 (a script's string) finds the same text again at the cost of a comparison.
    /// </summary>
    public bool HasText(ReadOnlySpan<byte> utf8)
    {
        TakeFieldText();
        return (mTextStale || mText != null) && Utf8Text.IsEncodingOf(utf8, mChars.Span);
    }

    /// <summary>A copy of the label carries its text: the string is made for it.</summary>
    void ISavedFieldsSource.UpdateSavedFields() => _ = text;

    // A file or a copy wrote the field itself: its text becomes the label's.
    private void TakeFieldText()
    {
        if (ReferenceEquals(mText, mTextSeen))
            return;
        mTextSeen = mText;
        mTextStale = false;
        if (!mChars.Span.SequenceEqual(mText))
        {
            mChars.Set(mText);
            mTextVersion++;
        }
    }

    public int defaultFontSize => mTrueTypeFont != null && NimboEngine.Object.IsAlive(mTrueTypeFont) ? mTrueTypeFont.fontSize
        : mBitmapFont ? mBitmapFont!.defaultSize : 16;

    /// <summary>The size asked for, 0 to 256.</summary>
    public int fontSize
    {
        get => mFontSize;
        set
        {
            value = Math.Clamp(value, 0, 256);
            if (mFontSize != value)
            {
                mFontSize = value;
                Changed();
            }
        }
    }

    /// <summary>The size actually printed with after shrinking.</summary>
    public int finalFontSize
    {
        get
        {
            if (mShouldBeProcessed)
                ProcessText();
            return mFinalFontSize;
        }
    }

    public FontStyle fontStyle { get => mFontStyle; set => Set(ref mFontStyle, value); }

    public TesselText.Alignment alignment { get => mAlignment; set => Set(ref mAlignment, value); }

    public bool supportEncoding { get => mEncoding; set => Set(ref mEncoding, value); }

    /// <summary>At most this many lines (0: no limit).</summary>
    public int maxLineCount { get => mMaxLineCount; set => Set(ref mMaxLineCount, Math.Max(0, value)); }

    public Effect effectStyle { get => mEffectStyle; set => Set(ref mEffectStyle, value); }

    public Color effectColor { get => mEffectColor; set => Set(ref mEffectColor, value); }

    public Vector2 effectDistance { get => mEffectDistance; set => Set(ref mEffectDistance, value); }

    public Overflow overflowMethod { get => mOverflow; set => Set(ref mOverflow, value); }

    /// <summary>With <see cref="Overflow.ResizeFreely"/>, the width at which lines still wrap (0: never).</summary>
    public int overflowWidth { get => mOverflowWidth; set => Set(ref mOverflowWidth, Math.Max(0, value)); }

    public bool applyGradient { get => mApplyGradient; set => Set(ref mApplyGradient, value); }

    public Color gradientTop { get => mGradientTop; set => Set(ref mGradientTop, value); }

    public Color gradientBottom { get => mGradientBottom; set => Set(ref mGradientBottom, value); }

    public int spacingX { get => mSpacingX; set => Set(ref mSpacingX, value); }

    public int spacingY { get => mSpacingY; set => Set(ref mSpacingY, value); }

    public Crispness keepCrispWhenShrunk { get => mKeepCrisp; set => Set(ref mKeepCrisp, value); }

    /// <summary>The text as printed: wrapped, and cut to what fits when clamped. Symbols stay in.</summary>
    public string processedText
    {
        get
        {
            if (mShouldBeProcessed)
                ProcessText();
            // Made only when asked for: most texts print as they were given, and then the string is the text itself.
            TakeFieldText();
            return mProcessedString ??= mProcessed.Span.SequenceEqual(mChars.Span) ? text : mProcessed.ToString();
        }
    }

    /// <summary>The size the processed text takes when printed.</summary>
    public Vector2 printedSize
    {
        get
        {
            if (mShouldBeProcessed)
                ProcessText();
            return mCalculatedSize;
        }
    }

    public override Vector2 localSize
    {
        get
        {
            if (mShouldBeProcessed)
                ProcessText();
            return base.localSize;
        }
    }

    [NonSerialized] private Material? mMaterial;

    /// <summary>The label's own material when it has one (a custom text shader), else its font's.</summary>
    public override Material? material
    {
        get => mMaterial ? mMaterial : GlyphSheet is { } sheet ? sheet.material : font.material;
        set
        {
            if (ReferenceEquals(mMaterial, value))
                return;
            RemoveFromPanel();
            mMaterial = value;
            MarkAsChanged();
            if (isActiveAndEnabled)
                CreatePanel();
        }
    }

    public override Texture? mainTexture
    {
        get => GlyphSheet is { } sheet ? sheet.texture : font.mainTexture;
        set => throw new NotImplementedException(GetType() + " has no mainTexture setter");
    }

    public override void MarkAsChanged()
    {
        if (!mProcessing)
            mShouldBeProcessed = true;
        base.MarkAsChanged();
    }

    /// <summary>Fills the shared printer's settings from this label (at its final size).</summary>
    public void UpdateTesselText()
    {
        if (mShouldBeProcessed)
            ProcessText();
        ApplySettings(mFinalFontSize);
    }

    private void ApplySettings(int size)
    {
        TesselText.dynamicFont = PrintFont;
        TesselText.glyphSheet = GlyphSheet;
        TesselText.fontSize = Math.Max(1, size);
        TesselText.fontScale = 1f;
        TesselText.pixelDensity = 1f;
        TesselText.fontStyle = mFontStyle;
        TesselText.alignment = EffectiveAlignment;
        TesselText.tint = color;
        TesselText.rectWidth = width;
        TesselText.rectHeight = height;
        (TesselText.regionWidth, TesselText.regionHeight) = Region;
        TesselText.maxLines = mMaxLineCount;
        TesselText.gradient = mApplyGradient;
        TesselText.gradientTop = mGradientTop;
        TesselText.gradientBottom = mGradientBottom;
        TesselText.encoding = mEncoding;
        TesselText.symbolStyle = symbolStyle;
        TesselText.spacingX = mSpacingX;
        TesselText.spacingY = mSpacingY;
        TesselText.premultiply = false;
        TesselText.Update(false);
    }

    private (int Width, int Height) Region => mOverflow switch
    {
        Overflow.ResizeFreely => (mOverflowWidth > 0 ? mOverflowWidth : 1000000, 1000000),
        Overflow.ResizeHeight => (width, 1000000),
        _ => (width, height),
    };

    private TesselText.Alignment EffectiveAlignment
    {
        get
        {
            if (mAlignment != TesselText.Alignment.Automatic)
                return mAlignment;
            return pivot switch
            {
                Pivot.TopLeft or Pivot.Left or Pivot.BottomLeft => TesselText.Alignment.Left,
                Pivot.TopRight or Pivot.Right or Pivot.BottomRight => TesselText.Alignment.Right,
                _ => TesselText.Alignment.Center,
            };
        }
    }

    /// <summary>Everything the processed text depends on, as of the last time it was made.</summary>
    private struct ProcessedFor
    {
        public int TextVersion;
        public Font? Font;
        public UIGlyphSheet? Sheet;
        public int Size;
        public FontStyle Style;
        public Overflow Overflow;
        public int Width;
        public int Height;
        public int RegionWidth;
        public int RegionHeight;
        public int MaxLines;
        public int SpacingX;
        public int SpacingY;
        public bool Encoding;
        public TesselText.SymbolStyle Symbols;

        public readonly bool Same(in ProcessedFor o) =>
            ReferenceEquals(Font, o.Font) && ReferenceEquals(Sheet, o.Sheet) && Size == o.Size && Style == o.Style && Overflow == o.Overflow && Width == o.Width &&
            Height == o.Height && RegionWidth == o.RegionWidth && RegionHeight == o.RegionHeight && MaxLines == o.MaxLines &&
            SpacingX == o.SpacingX && SpacingY == o.SpacingY && Encoding == o.Encoding && Symbols == o.Symbols &&
            TextVersion == o.TextVersion;
    }

    private ProcessedFor CurrentInputs(int size)
    {
        (int rw, int rh) = Region;
        return new ProcessedFor
        {
            TextVersion = mTextVersion, Font = PrintFont, Sheet = GlyphSheet, Size = size, Style = mFontStyle, Overflow = mOverflow, Width = width, Height = height,
            RegionWidth = rw, RegionHeight = rh, MaxLines = mMaxLineCount, SpacingX = mSpacingX, SpacingY = mSpacingY,
            Encoding = mEncoding, Symbols = symbolStyle,
        };
    }

    /// <summary>Wraps the text, shrinking or resizing as the overflow method says, and measures the result.</summary>
    public void ProcessText()
    {
        if (mProcessing)
            return;
        mProcessing = true;
        try
        {
            mShouldBeProcessed = false;
            TakeFieldText();
            int requested = mFontSize > 0 ? mFontSize : defaultFontSize;
            // Labels are marked changed for much that does not touch the text (colour, a list item shown again):
            // the same text with the same settings gives what it gave last time.
            if (mProcessedValid && mProcessedFor.Same(CurrentInputs(requested)))
            {
                ApplySettings(mFinalFontSize);
                return;
            }
            mProcessedValid = false;
            mProcessedString = null;
            int size = requested;
            ApplySettings(size);
            if (!TesselText.WrapText(mChars.Span, mProcessed, true) && mOverflow == Overflow.ShrinkContent && size > 1)
            {
                // The largest smaller size that fits (1 when none does), found by halving the range rather than a
                // size at a time: every try lays the whole text out and has the font make its glyphs at that size.
                int fitting = 1;
                for (int lo = 1, hi = size - 1; lo <= hi;)
                {
                    int mid = (lo + hi) / 2;
                    ApplySettings(mid);
                    if (TesselText.WrapText(mChars.Span, mProcessed, true))
                    {
                        fitting = mid;
                        lo = mid + 1;
                    }
                    else
                        hi = mid - 1;
                }
                size = fitting;
                ApplySettings(size);
                TesselText.WrapText(mChars.Span, mProcessed, true);
            }
            mFinalFontSize = size;
            mCalculatedSize = TesselText.CalculatePrintedSize(mProcessed.Span);
            if (mOverflow == Overflow.ResizeFreely)
            {
                SetDimensions(Math.Max(minWidth, (int)MathF.Ceiling(mCalculatedSize.x)), Math.Max(minHeight, (int)MathF.Ceiling(mCalculatedSize.y)));
                ApplySettings(size);
            }
            else if (mOverflow == Overflow.ResizeHeight)
            {
                height = Math.Max(minHeight, (int)MathF.Ceiling(mCalculatedSize.y));
            }
            mProcessedFor = CurrentInputs(requested);
            mProcessedValid = true;
        }
        finally
        {
            mProcessing = false;
        }
    }

    /// <summary>Glyph quads of the processed text in the widget's space (effect copies underneath).</summary>
    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        if (mShouldBeProcessed)
            ProcessText();
        ApplySettings(mFinalFontSize);
        int start = verts.Count;
        TesselText.Print(mProcessed.Span, verts, uvs, cols);
        Vector2 offset = PrintOffset;
        for (int i = start; i < verts.Count; i++)
            verts[i] = new Vector3(verts[i].x + offset.x, verts[i].y + offset.y, verts[i].z);
        if (mEffectStyle == Effect.None || verts.Count == start)
            return;

        int end = verts.Count;
        float dx = mEffectDistance.x, dy = mEffectDistance.y;
        Span<Vector2> shifts = stackalloc Vector2[8];
        int shiftCount = 0;
        shifts[shiftCount++] = new Vector2(dx, -dy);
        if (mEffectStyle is Effect.Outline or Effect.Outline8)
        {
            shifts[shiftCount++] = new Vector2(-dx, dy);
            shifts[shiftCount++] = new Vector2(dx, dy);
            shifts[shiftCount++] = new Vector2(-dx, -dy);
        }
        if (mEffectStyle == Effect.Outline8)
        {
            shifts[shiftCount++] = new Vector2(-dx, 0);
            shifts[shiftCount++] = new Vector2(dx, 0);
            shifts[shiftCount++] = new Vector2(0, dy);
            shifts[shiftCount++] = new Vector2(0, -dy);
        }
        List<Vector3> v = sEffectVerts;
        List<Vector2> u = sEffectUvs;
        List<Color> c = sEffectCols;
        v.Clear();
        u.Clear();
        c.Clear();
        foreach (Vector2 shift in shifts.Slice(0, shiftCount))
        {
            for (int i = start; i < end; i++)
            {
                v.Add(new Vector3(verts[i].x + shift.x, verts[i].y + shift.y, verts[i].z));
                u.Add(uvs[i]);
                Color ec = mEffectColor;
                ec.a *= cols[i].a;
                c.Add(ec);
            }
        }
        // Drawn first, so the text lies on top of its shadow or outline.
        verts.InsertRange(start, v);
        uvs.InsertRange(start, u);
        cols.InsertRange(start, c);
    }

    // The effect copies are gathered here before they go in under the text; fills run on the main thread only.
    private static readonly List<Vector3> sEffectVerts = new();
    private static readonly List<Vector2> sEffectUvs = new();
    private static readonly List<Color> sEffectCols = new();

    /// <summary>Where the printer's origin (top left of the first line) lies in the widget's space.</summary>
    private Vector2 PrintOffset
    {
        get
        {
            Vector4 d = drawingDimensions;
            float spare = height - mCalculatedSize.y;
            float down = pivot switch
            {
                Pivot.Left or Pivot.Center or Pivot.Right => Mathf.Round(spare * 0.5f),
                Pivot.BottomLeft or Pivot.Bottom or Pivot.BottomRight => spare,
                _ => 0f,
            };
            return new Vector2(d.x, d.w - Math.Max(0f, down));
        }
    }

    /// <summary>The index in the processed text of the character at a world position, or −1 (precise) / nearest.</summary>
    public int GetCharacterIndexAtPosition(Vector3 worldPos, bool precise) =>
        GetCharacterIndexAtPosition((Vector2)cachedTransform.InverseTransformPoint(worldPos), precise);

    public int GetCharacterIndexAtPosition(Vector2 localPos, bool precise)
    {
        string printed = processedText;
        if (printed.Length == 0)
            return precise ? -1 : 0;
        ApplySettings(mFinalFontSize);
        Vector2 p = localPos - PrintOffset;
        var verts = new List<Vector3>();
        var indices = new List<int>();
        if (precise)
        {
            TesselText.PrintExactCharacterPositions(printed, verts, indices);
            return TesselText.GetExactCharacterIndex(verts, indices, p);
        }
        TesselText.PrintApproximateCharacterPositions(printed, verts, indices);
        return TesselText.GetApproximateCharacterIndex(verts, indices, p);
    }

    /// <summary>The link target under a world position, or null.</summary>
    public string? GetUrlAtPosition(Vector3 worldPos) => GetUrlAtCharacterIndex(GetCharacterIndexAtPosition(worldPos, true));

    public string? GetUrlAtPosition(Vector2 localPos) => GetUrlAtCharacterIndex(GetCharacterIndexAtPosition(localPos, true));

    /// <summary>The target of the [url=…] … [/url] span holding the character of the processed text, or null.</summary>
    public string? GetUrlAtCharacterIndex(int characterIndex)
    {
        string s = processedText;
        if (characterIndex < 0 || characterIndex >= s.Length)
            return null;
        int open = s.LastIndexOf("[url=", characterIndex, StringComparison.Ordinal);
        if (open < 0)
            return null;
        int close = s.IndexOf(']', open + 5);
        if (close < 0 || close >= characterIndex)
            return null;
        int end = s.IndexOf("[/url]", close, StringComparison.Ordinal);
        if (end >= 0 && end < characterIndex)
            return null;
        return s.Substring(open + 5, close - open - 5);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!mListening)
        {
            StartListening(this);
            mListening = true;
        }
    }

    protected override void OnDisable()
    {
        if (mListening)
        {
            StopListening(this);
            mListening = false;
        }
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (mListening)
        {
            StopListening(this);
            mListening = false;
        }
        base.OnDestroy();
    }

    protected override void OnDimensionsChangedInternal()
    {
        if (!mProcessing)
            mShouldBeProcessed = true;
        base.OnDimensionsChangedInternal();
    }

    // One handler on the font event stands for every enabled label: items of recycled lists are enabled and disabled
    // every frame, and each subscription would make a delegate and a new invocation list.
    private static readonly List<UILabel> sFontListeners = new();
    private static UILabel[] sFontListenersCopy = Array.Empty<UILabel>();
    private static bool sFontHooked;
    private static int sFontDispatchDepth;
    [NonSerialized] private int mListenerSlot = -1;

    private static void StartListening(UILabel label)
    {
        if (!sFontHooked)
        {
            Font.textureRebuilt += OnAnyFontTextureRebuilt;
            sFontHooked = true;
        }
        label.mListenerSlot = sFontListeners.Count;
        sFontListeners.Add(label);
    }

    private static void StopListening(UILabel label)
    {
        int slot = label.mListenerSlot;
        label.mListenerSlot = -1;
        if (slot < 0 || slot >= sFontListeners.Count || !ReferenceEquals(sFontListeners[slot], label))
            return;
        int last = sFontListeners.Count - 1;
        UILabel moved = sFontListeners[last];
        sFontListeners[slot] = moved;
        moved.mListenerSlot = slot;
        sFontListeners.RemoveAt(last);
    }

    // As with the event itself, the labels told are those listening when it was raised; a nested rebuild gets its own copy.
    private static void OnAnyFontTextureRebuilt(Font rebuilt)
    {
        int n = sFontListeners.Count;
        UILabel[] copy = sFontDispatchDepth == 0 ? sFontListenersCopy : new UILabel[n];
        if (copy.Length < n)
            copy = sFontListenersCopy = new UILabel[Math.Max(n, copy.Length * 2)];
        sFontListeners.CopyTo(copy);
        sFontDispatchDepth++;
        try
        {
            for (int i = 0; i < n; i++)
                copy[i].OnFontTextureRebuilt(rebuilt);
        }
        finally
        {
            sFontDispatchDepth--;
            Array.Clear(copy, 0, n);
        }
    }

    /// <summary>Every glyph of the font moved: the quads must be made again (the wrapping stays as it is).</summary>
    private void OnFontTextureRebuilt(Font rebuilt)
    {
        if (rebuilt == PrintFont && !mProcessing)
            base.MarkAsChanged();
    }

    private void Changed()
    {
        mShouldBeProcessed = true;
        MarkAsChanged();
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Changed();
        }
    }
}
