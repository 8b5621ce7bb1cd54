using System;
using System.Collections.Generic;
using System.Text;
using NimboEngine;

/// <summary>
/// A text field on a label. Selected through the UI camera, it takes typed text, editing keys and the clipboard
/// from the window's input, shows a blinking caret and the selection, keeps its text to the validation kind and
/// the character limit, and runs <see cref="onChange"/> on every change and <see cref="onSubmit"/> on Enter.
/// Unselected and empty, the label shows the default text in its original colour.
/// </summary>
public partial class UIInput : OstraBehaviour
{
    public enum InputType
    {
        Standard,
        AutoCorrect,
        Password,
    }

    public enum Validation
    {
        None,
        Integer,
        Float,
        Alphanumeric,
        Username,
        Name,
        Filename,
    }

    /// <summary>The on-screen keyboard layout a device would show; stored only on the desktop.</summary>
    public enum KeyboardType
    {
        Default = 0,
        ASCIICapable = 1,
        NumbersAndPunctuation = 2,
        URL = 3,
        NumberPad = 4,
        PhonePad = 5,
        NamePhonePad = 6,
        EmailAddress = 7,
    }

    public enum OnReturnKey
    {
        Default,
        Submit,
        NewLine,
    }

    public delegate char OnValidate(string text, int charIndex, char addedChar);

    /// <summary>The field whose change or submit list is running.</summary>
    public static UIInput? current;

    /// <summary>The field that has the keyboard.</summary>
    public static UIInput? selection;

    public UILabel? label;
    public InputType inputType = InputType.Standard;
    public OnReturnKey onReturnKey = OnReturnKey.Default;
    public KeyboardType keyboardType = KeyboardType.Default;
    public bool hideInput;
    public bool selectAllTextOnFocus = true;
    public Validation validation = Validation.None;
    public int characterLimit;
    public string? savedAs;
    public GameObject? selectOnTab;
    public Color activeTextColor = Color.white;
    public Color caretColor = new(1f, 1f, 1f, 0.8f);
    public Color selectionColor = new(1f, 223f / 255f, 141f / 255f, 0.5f);
    public List<EventDelegate> onSubmit = new();
    public List<EventDelegate> onChange = new();
    public OnValidate? onValidate;

    [SerializeField]
    protected string mValue = "";

    [NonSerialized]
    protected string mDefaultText = "";

    [NonSerialized]
    protected Color mDefaultColor = Color.white;

    [NonSerialized]
    protected bool mDoInit = true;

    [NonSerialized]
    protected TesselText.Alignment mAlignment = TesselText.Alignment.Left;

    [NonSerialized]
    protected bool mLoadSavedValue = true;

    [NonSerialized]
    protected int mSelectionStart;

    [NonSerialized]
    protected int mSelectionEnd;

    [NonSerialized]
    protected UITexture? mHighlight;

    [NonSerialized]
    protected UITexture? mCaret;

    [NonSerialized]
    protected float mNextBlink;

    [NonSerialized]
    protected float mLastAlpha;

    [SceneFieldNote("kept in a scene, but lost in a prefab's instance: the copy takes its label's text when it starts, "
                    + "whatever the file writes (a script sets it with `SetDefaultText`)")]
    public string defaultText
    {
        get
        {
            if (mDoInit)
                Init();
            return mDefaultText;
        }
        set
        {
            if (mDoInit)
                Init();
            mDefaultText = value ?? "";
            UpdateLabel();
        }
    }

    public Color defaultColor
    {
        get
        {
            if (mDoInit)
                Init();
            return mDefaultColor;
        }
        set
        {
            mDefaultColor = value;
            if (!isSelected && string.IsNullOrEmpty(mValue) && label)
                label!.color = value;
        }
    }

    public string value
    {
        get
        {
            if (mDoInit)
                Init();
            return mValue;
        }
        set => Set(value, true);
    }

    public bool isSelected
    {
        get => ReferenceEquals(selection, this);
        set
        {
            if (!value)
            {
                if (isSelected)
                    UICamera.selectedObject = null;
            }
            else
            {
                UICamera.selectedObject = gameObject;
            }
        }
    }

    /// <summary>Where the caret stands in the text: the moving end of the selection.</summary>
    public int cursorPosition
    {
        get => selectionEnd;
        set => selectionEnd = value;
    }

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int selectionStart
    {
        get => isSelected ? mSelectionStart : value.Length;
        set => MoveSelectionEnd(ref mSelectionStart, value);
    }

    public int selectionEnd
    {
        get => isSelected ? mSelectionEnd : value.Length;
        set => MoveSelectionEnd(ref mSelectionEnd, value);
    }

    // An end of the selection moves, within the text, only while the field is selected.
    private void MoveSelectionEnd(ref int end, int to)
    {
        if (!isSelected)
            return;
        end = Math.Clamp(to, 0, mValue.Length);
        UpdateLabel();
    }

    public UITexture? caret => mCaret;

    public UITexture? highlight => mHighlight;

    /// <summary>
    /// Sets the text, kept to the validation kind and the limit; a change runs the change list when asked. The
    /// text the field already holds changes nothing, even when the limit has since become shorter than it.
    /// </summary>
    public void Set(string? value, bool notify)
    {
        if (mDoInit)
            Init();
        value ??= "";
        if (mValue != value)
            Apply(value, notify);
    }

    public void Set(string? value) => Set(value, true);

    /// <summary>Takes a new text through the validation and the limit; a result that differs becomes the text.</summary>
    private void Apply(string value, bool notify)
    {
        value = Validate(value.Replace("\\b", "\b"));
        if (mValue != value)
        {
            mValue = value;
            mLoadSavedValue = false;
            if (isSelected)
            {
                mSelectionStart = mValue.Length;
                mSelectionEnd = mSelectionStart;
            }
            else
            {
                SaveToPlayerPrefs(value);
            }
            UpdateLabel();
            if (notify)
                ExecuteOnChange();
        }
    }

    /// <summary>The text with every character the validation kind refuses left out, cut to the limit.</summary>
    public string Validate(string? val)
    {
        if (string.IsNullOrEmpty(val))
            return "";
        var sb = new StringBuilder(val.Length);
        foreach (char ch in val)
        {
            char c = ch;
            if (onValidate != null)
                c = onValidate(sb.ToString(), sb.Length, c);
            else if (validation != Validation.None)
                c = Validate(sb.ToString(), sb.Length, c);
            if (c != 0)
                sb.Append(c);
        }
        return CutToLimit(sb.ToString());
    }

    /// <summary>The character to add at pos to text under the validation kind, or 0 to refuse it.</summary>
    protected char Validate(string text, int pos, char ch)
    {
        switch (validation)
        {
            case Validation.None:
                return ch;
            case Validation.Integer:
                if (ch >= '0' && ch <= '9')
                    return ch;
                if (ch == '-' && pos == 0 && !text.Contains('-'))
                    return ch;
                return (char)0;
            case Validation.Float:
                if (ch >= '0' && ch <= '9')
                    return ch;
                if (ch == '-' && pos == 0 && !text.Contains('-'))
                    return ch;
                if (ch == '.' && !text.Contains('.'))
                    return ch;
                return (char)0;
            case Validation.Alphanumeric:
                if (ch >= 'A' && ch <= 'Z' || ch >= 'a' && ch <= 'z' || ch >= '0' && ch <= '9')
                    return ch;
                return (char)0;
            case Validation.Username:
                if (ch >= 'A' && ch <= 'Z')
                    return (char)(ch - 'A' + 'a');
                if (ch >= 'a' && ch <= 'z' || ch >= '0' && ch <= '9')
                    return ch;
                return (char)0;
            case Validation.Filename:
                if (ch == ':' || ch == '/' || ch == '\\' || ch == '<' || ch == '>' || ch == '|' || ch == '^' || ch == '*' || ch == ';' || ch == '"' || ch == '`' || ch == '\t' || ch == '\n')
                    return (char)0;
                return ch;
            case Validation.Name:
            {
                char lastChar = text.Length > 0 ? text[Math.Clamp(pos, 1, text.Length) - 1] : ' ';
                char nextChar = text.Length > 0 && pos < text.Length ? text[pos] : '\n';
                if (ch >= 'a' && ch <= 'z')
                {
                    if (lastChar == ' ' && pos == 0 || lastChar == ' ')
                        return (char)(ch - 'a' + 'A');
                    return ch;
                }
                if (ch >= 'A' && ch <= 'Z')
                {
                    if (lastChar != ' ' && lastChar != '\'')
                        return (char)(ch - 'A' + 'a');
                    return ch;
                }
                if (ch == '\'')
                {
                    if (lastChar != ' ' && lastChar != '\'' && nextChar != '\'' && !text.Contains('\''))
                        return ch;
                }
                else if (ch == ' ')
                {
                    if (lastChar != ' ' && lastChar != '\'' && nextChar != ' ' && nextChar != '\'')
                        return ch;
                }
                return (char)0;
            }
        }
        return (char)0;
    }

    protected override void Start()
    {
        if (mLoadSavedValue && !string.IsNullOrEmpty(savedAs))
            LoadValue();
        else
        {
            // The text from the scene data is kept to the validation and the limit even when it reads the same.
            if (mDoInit)
                Init();
            Apply(mValue.Replace("\\n", "\n"), true);
        }
    }

    /// <summary>
    /// Takes the label's text and colour as the default, the first time the field is used with a label. A field
    /// with no label set takes the label of its own object, else that of its first child that has one. A default
    /// text set before the field had a label is kept.
    /// </summary>
    protected void Init()
    {
        if (mDoInit && !label)
            label = FindOwnLabel();
        if (mDoInit && label)
        {
            mDoInit = false;
            UILabel lbl = label!;
            if (string.IsNullOrEmpty(mDefaultText))
                mDefaultText = lbl.text;
            mDefaultColor = lbl.color;
            lbl.supportEncoding = false;
            if (lbl.alignment == TesselText.Alignment.Justified)
                lbl.alignment = TesselText.Alignment.Left;
            mAlignment = lbl.alignment;
            UpdateLabel();
        }
    }

    private UILabel? FindOwnLabel()
    {
        UILabel? own = GetComponent<UILabel>();
        if (own)
            return own;
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            UILabel? child = t.GetChild(i).GetComponent<UILabel>();
            if (child)
                return child;
        }
        return null;
    }

    protected void SaveToPlayerPrefs(string val)
    {
        if (!string.IsNullOrEmpty(savedAs))
        {
            if (string.IsNullOrEmpty(val))
                PlayerPrefs.DeleteKey(savedAs!);
            else
                PlayerPrefs.SetString(savedAs!, val);
        }
    }

    /// <summary>Takes the saved text (or the current one when none was saved).</summary>
    public void LoadValue()
    {
        if (!string.IsNullOrEmpty(savedAs))
        {
            string val = mValue.Replace("\\n", "\n");
            mValue = "";
            value = PlayerPrefs.HasKey(savedAs!) ? PlayerPrefs.GetString(savedAs!) : val;
        }
    }

    public void SaveValue() => SaveToPlayerPrefs(mValue);

    protected override void OnDisable() => Cleanup();

    protected override void OnDestroy() => Cleanup();

    /// <summary>Removes the caret and highlight and gives up the keyboard.</summary>
    protected void Cleanup()
    {
        if (isSelected)
            selection = null;
        if (mHighlight)
            Destroy(mHighlight!.gameObject);
        if (mCaret)
            Destroy(mCaret!.gameObject);
        mHighlight = null;
        mCaret = null;
    }

    private void OnSelect(bool isSelected)
    {
        if (isSelected)
            OnSelectEvent();
        else
            OnDeselectEvent();
    }

    protected void OnSelectEvent()
    {
        selection = this;
        if (mDoInit)
            Init();
        if (label)
        {
            label!.color = activeTextColor;
            mSelectionEnd = mValue.Length;
            mSelectionStart = selectAllTextOnFocus ? 0 : mSelectionEnd;
            mNextBlink = RealTime.time + 0.5f;
            mLastAlpha = caretColor.a;
            UpdateLabel();
        }
    }

    protected void OnDeselectEvent()
    {
        if (mDoInit)
            Init();
        if (label)
        {
            mValue = value;
            if (string.IsNullOrEmpty(mValue))
                label!.color = mDefaultColor;
            else
                label!.color = activeTextColor;
        }
        if (ReferenceEquals(selection, this))
            selection = null;
        Cleanup();
        UpdateLabel();
        SaveToPlayerPrefs(mValue);
    }

    protected override void Update()
    {
        if (!isSelected || mDoInit || !label)
            return;
        if (!ReferenceEquals(UICamera.selectedObject, gameObject))
        {
            OnDeselectEvent();
            return;
        }
        ProcessKeys();
        string typed = Input.inputString;
        if (!string.IsNullOrEmpty(typed))
        {
            var sb = new StringBuilder(typed.Length);
            foreach (char c in typed)
            {
                // Editing keys come as key presses; the text carries only what prints.
                if (c >= ' ' && c != '\u007f')
                    sb.Append(c);
            }
            if (sb.Length > 0)
                Insert(sb.ToString());
        }
        if (mCaret && mNextBlink < RealTime.time)
        {
            mNextBlink = RealTime.time + 0.5f;
            mCaret!.enabled = !mCaret.enabled;
        }
    }

    private void ProcessKeys()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl) || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            DoBackspace();
        }
        else if (Input.GetKeyDown(KeyCode.Delete))
        {
            if (mSelectionStart == mSelectionEnd && mSelectionEnd < mValue.Length)
                mSelectionEnd++;
            Insert("");
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            MoveCaret(mSelectionStart != mSelectionEnd && !shift ? Math.Min(mSelectionStart, mSelectionEnd) : mSelectionEnd - 1, shift);
        }
        else if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            MoveCaret(mSelectionStart != mSelectionEnd && !shift ? Math.Max(mSelectionStart, mSelectionEnd) : mSelectionEnd + 1, shift);
        }
        else if (Input.GetKeyDown(KeyCode.Home))
        {
            MoveCaret(0, shift);
        }
        else if (Input.GetKeyDown(KeyCode.End))
        {
            MoveCaret(mValue.Length, shift);
        }
        else if (ctrl && Input.GetKeyDown(KeyCode.A))
        {
            mSelectionStart = 0;
            mSelectionEnd = mValue.Length;
            UpdateLabel();
        }
        else if (ctrl && Input.GetKeyDown(KeyCode.C))
        {
            if (mSelectionStart != mSelectionEnd && inputType != InputType.Password)
                GUIUtility.systemCopyBuffer = GetSelection();
        }
        else if (ctrl && Input.GetKeyDown(KeyCode.X))
        {
            if (mSelectionStart != mSelectionEnd && inputType != InputType.Password)
            {
                GUIUtility.systemCopyBuffer = GetSelection();
                Insert("");
            }
        }
        else if (ctrl && Input.GetKeyDown(KeyCode.V))
        {
            Insert(GUIUtility.systemCopyBuffer ?? "");
        }
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            bool newLine = onReturnKey == OnReturnKey.NewLine
                || (onReturnKey == OnReturnKey.Default && label!.overflowMethod != UILabel.Overflow.ClampContent
                    && label.maxLineCount != 1 && !ctrl && validation == Validation.None && shift);
            if (newLine)
                Insert("\n");
            else
                Submit();
        }
        else if (Input.GetKeyDown(KeyCode.Tab) && selectOnTab)
        {
            UICamera.selectedObject = selectOnTab;
        }
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            isSelected = false;
        }
    }

    private void MoveCaret(int to, bool extend)
    {
        mSelectionEnd = Math.Clamp(to, 0, mValue.Length);
        if (!extend)
            mSelectionStart = mSelectionEnd;
        UpdateLabel();
    }

    protected void DoBackspace()
    {
        if (string.IsNullOrEmpty(mValue))
            return;
        if (mSelectionStart == mSelectionEnd)
        {
            if (mSelectionStart < 1)
                return;
            --mSelectionEnd;
        }
        Insert("");
    }

    /// <summary>Replaces the selection (or inserts at the caret) with text, kept to the validation and the limit.</summary>
    public virtual void Insert(string text)
    {
        string left = GetLeftText();
        string right = GetRightText();
        int rl = right.Length;
        var sb = new StringBuilder(left.Length + right.Length + text.Length);
        sb.Append(left);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\b')
            {
                if (sb.Length > 0)
                    sb.Length--;
                continue;
            }
            if (onValidate != null)
                c = onValidate(sb.ToString(), sb.Length, c);
            else if (validation != Validation.None)
                c = Validate(sb.ToString(), sb.Length, c);
            if (c == 0)
                continue;
            // The two halves of a pair go in together or not at all.
            string add = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? new string(new[] { c, text[++i] }) : c.ToString();
            // Typing stops at the first character that would make the text too long.
            if (IsTooLong(sb.ToString() + add + right))
                break;
            sb.Append(add);
        }
        mSelectionStart = sb.Length;
        mSelectionEnd = mSelectionStart;
        for (int i = 0; i < rl; ++i)
        {
            char c = right[i];
            if (onValidate != null)
                c = onValidate(sb.ToString(), sb.Length, c);
            else if (validation != Validation.None)
                c = Validate(sb.ToString(), sb.Length, c);
            if (c != 0)
                sb.Append(c);
        }
        string before = mValue;
        mValue = sb.ToString();
        UpdateLabel();
        if (before != mValue)
            ExecuteOnChange();
    }

    protected string GetLeftText()
    {
        int min = Math.Min(Math.Min(mSelectionStart, mSelectionEnd), mValue.Length);
        return string.IsNullOrEmpty(mValue) || min < 0 ? "" : mValue.Substring(0, min);
    }

    protected string GetRightText()
    {
        int max = Math.Max(mSelectionStart, mSelectionEnd);
        return string.IsNullOrEmpty(mValue) || max >= mValue.Length ? "" : mValue.Substring(max);
    }

    protected string GetSelection()
    {
        if (string.IsNullOrEmpty(mValue) || mSelectionStart == mSelectionEnd)
            return "";
        int min = Math.Min(mSelectionStart, mSelectionEnd);
        int max = Math.Min(Math.Max(mSelectionStart, mSelectionEnd), mValue.Length);
        return mValue.Substring(min, max - min);
    }

    /// <summary>Runs the submit list with this field as the current one.</summary>
    public void Submit()
    {
        if (isActiveAndEnabled || gameObject.activeInHierarchy)
        {
            mValue = value;
            if (current == null)
            {
                current = this;
                try
                {
                    EventDelegate.Execute(onSubmit);
                }
                finally
                {
                    current = null;
                }
            }
            SaveToPlayerPrefs(mValue);
        }
    }

    protected void ExecuteOnChange()
    {
        if (current == null && EventDelegate.IsValid(onChange))
        {
            current = this;
            try
            {
                EventDelegate.Execute(onChange);
            }
            finally
            {
                current = null;
            }
        }
    }

    /// <summary>Shows the text (masked for passwords) or the default text, and places the caret and selection.</summary>
    public void UpdateLabel()
    {
        if (!label)
            return;
        if (mDoInit)
            Init();
        bool selected = isSelected;
        string fullText = value;
        bool isEmpty = string.IsNullOrEmpty(fullText);
        string processed;
        if (isEmpty)
        {
            processed = selected ? "" : mDefaultText;
        }
        else if (inputType == InputType.Password)
        {
            processed = new string('*', fullText.Length);
        }
        else
        {
            processed = fullText;
        }
        label!.color = isEmpty && !selected ? mDefaultColor : activeTextColor;
        label.alignment = mAlignment;
        label.text = processed;
        if (selected && !hideInput)
            UpdateOverlays(isEmpty);
        else
            HideOverlays();
    }

    private void HideOverlays()
    {
        if (mHighlight)
            mHighlight!.enabled = false;
        if (mCaret)
            mCaret!.enabled = false;
    }

    /// <summary>Places the caret at the selection end and the highlight over the selected characters.</summary>
    private void UpdateOverlays(bool isEmpty)
    {
        UILabel lbl = label!;
        lbl.ProcessText();
        if (!mCaret)
        {
            mHighlight = NewOverlay("Input Highlight", selectionColor);
            mCaret = NewOverlay("Input Caret", caretColor);
        }
        // Positions count the field's characters; the label lays out its wrapped text, which may hold more.
        int start = isEmpty ? 0 : lbl.ProcessedIndexOf(Math.Min(mSelectionStart, mSelectionEnd));
        int end = isEmpty ? 0 : lbl.ProcessedIndexOf(Math.Max(mSelectionStart, mSelectionEnd));
        lbl.GetCharacterCell(lbl.ProcessedIndexOf(mSelectionEnd), out float cx, out float ctop, out float cbottom);
        float h = Math.Max(2f, ctop - cbottom);
        mCaret!.SetRect(cx - 1f, cbottom, 2f, h);
        mCaret.enabled = true;
        mNextBlink = RealTime.time + 0.5f;
        if (start != end)
        {
            lbl.GetCharacterCell(start, out float sx, out float stop, out float sbottom);
            lbl.GetCharacterCell(end, out float ex, out float etop, out float ebottom);
            if (stop > etop + 0.5f)
            {
                HighlightLines(lbl, start, end);
            }
            else
            {
                mHighlight!.SetFillRects(null);
                float x0 = Math.Min(sx, ex);
                float x1 = Math.Max(sx, ex);
                mHighlight.SetRect(x0, Math.Min(sbottom, ebottom), Math.Max(2f, x1 - x0), Math.Max(2f, Math.Max(stop, etop) - Math.Min(sbottom, ebottom)));
                mHighlight.enabled = true;
            }
        }
        else
        {
            mHighlight!.enabled = false;
        }
    }

    [NonSerialized]
    private List<Rect>? mHighlightLines;

    /// <summary>
    /// Covers the selected characters of each line the selection touches with one quad of the highlight: the
    /// widget spans them all and fills only those rectangles, so the gaps between lines and the unselected ends
    /// of the first and last line stay clear.
    /// </summary>
    private void HighlightLines(UILabel lbl, int start, int end)
    {
        List<Rect> lines = mHighlightLines ??= new List<Rect>();
        lines.Clear();
        lbl.GetSelectedLines(start, end, lines);
        UITexture hl = mHighlight!;
        if (lines.Count == 0)
        {
            // Only line breaks are selected: nothing printed to cover, the caret shows where the selection ends.
            hl.SetFillRects(null);
            hl.enabled = false;
            return;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Rect r in lines)
        {
            x0 = Math.Min(x0, r.xMin);
            y0 = Math.Min(y0, r.yMin);
            x1 = Math.Max(x1, r.xMax);
            y1 = Math.Max(y1, r.yMax);
        }
        hl.SetRect(x0, y0, Math.Max(2f, x1 - x0), Math.Max(2f, y1 - y0));
        // The widget's position is rounded to whole units: the quads are placed from where it really stands.
        Vector3 at = hl.cachedTransform.localPosition;
        for (int i = 0; i < lines.Count; i++)
        {
            Rect r = lines[i];
            lines[i] = new Rect(r.x - at.x, r.y - at.y, r.width, r.height);
        }
        hl.SetFillRects(lines);
        hl.enabled = true;
    }

    private UITexture NewOverlay(string name, Color color)
    {
        UILabel lbl = label!;
        GameObject go = TesselTools.AddChild(lbl.cachedGameObject);
        go.name = name;
        UITexture tex = go.AddComponent<UITexture>();
        tex.rawPivot = UIWidget.Pivot.BottomLeft;
        tex.mainTexture = Texture2D.whiteTexture;
        tex.color = color;
        tex.depth = TesselTools.CalculateNextDepth(lbl.panel ? lbl.panel!.gameObject : lbl.cachedGameObject);
        OnOverlayCreated(tex);
        return tex;
    }

    /// <summary>A caret or selection-highlight texture widget was just made.</summary>
    partial void OnOverlayCreated(UITexture overlay);
}
