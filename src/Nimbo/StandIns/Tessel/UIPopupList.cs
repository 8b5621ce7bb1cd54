using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// A button that opens a list of its items below (or above) itself; picking one makes it the selection and runs
/// <see cref="onChange"/>. Unless <see cref="keepValue"/> is set, the selection is cleared again once the change
/// list has run, so it is only there for the callbacks to read. The open list is the child "Drop-down List" of
/// the popup's panel, with a panel of its own when <see cref="separatePanel"/> is on. By default the items are
/// light text on a dark plate, the highlighted one on a warm darker band.
/// </summary>
public partial class UIPopupList : UIWidgetContainer
{
    public enum Position
    {
        Auto,
        Above,
        Below,
    }

    public enum OpenOn
    {
        ClickOrTap,
        RightClick,
        DoubleClick,
        Manual,
    }

    /// <summary>The popup whose change list is running.</summary>
    public static UIPopupList? current;

    public UIAtlas? atlas;
    public Font? trueTypeFont;
    public int fontSize = 16;
    public FontStyle fontStyle = FontStyle.Normal;
    public string? backgroundSprite;
    public string? highlightSprite;
    public Position position = Position.Auto;
    public TesselText.Alignment alignment = TesselText.Alignment.Left;
    public List<string> items = new();
    public List<object?> itemData = new();
    public Vector2 padding = new(4f, 4f);
    // Light text on a dark plate with a warm, darker highlight: every item reads, the highlighted one included,
    // on the plain plates a list without an atlas draws. An atlas sprite is tinted with the same colours.
    public Color textColor = Color.white;
    public Color backgroundColor = new(38f / 255f, 38f / 255f, 44f / 255f, 1f);
    public Color highlightColor = new(115f / 255f, 92f / 255f, 51f / 255f, 1f);
    public bool separatePanel = true;
    public OpenOn openOn = OpenOn.ClickOrTap;
    public bool keepValue;
    public List<EventDelegate> onChange = new();

    [SerializeField]
    protected string? mSelectedItem;

    [NonSerialized]
    protected UIPanel? mPanel;

    [NonSerialized]
    protected GameObject? mChild;

    [NonSerialized]
    protected UIWidget? mBackground;

    [NonSerialized]
    protected UIWidget? mHighlight;

    [NonSerialized]
    protected UILabel? mHighlightedLabel;

    [NonSerialized]
    protected List<UILabel> mLabelList = new();

    public bool isOpen => mChild;

    /// <summary>
    /// The selection. Setting a different text makes it the selection and runs the change list; afterwards the
    /// selection is cleared unless <see cref="keepValue"/> is set. A scene or prefab file gives the selection the
    /// popup holds, so loading one runs no change list and keeps it whatever <see cref="keepValue"/> says.
    /// </summary>
    [StoredIn(nameof(mSelectedItem))]
    public string? value
    {
        get => mSelectedItem;
        set => Set(value, true);
    }

    /// <summary>The data of the selected item, when it is one of the items.</summary>
    public object? data
    {
        get
        {
            int index = mSelectedItem == null ? -1 : items.IndexOf(mSelectedItem);
            return index >= 0 && index < itemData.Count ? itemData[index] : null;
        }
    }

    public void Set(string? val, bool notify)
    {
        if (val == mSelectedItem)
            return;
        mSelectedItem = val;
        if (mSelectedItem == null)
            return;
        if (notify)
            TriggerCallbacks();
        if (!keepValue)
            mSelectedItem = null;
    }

    protected void TriggerCallbacks()
    {
        if (!ReferenceEquals(current, this))
        {
            UIPopupList? old = current;
            current = this;
            try
            {
                EventDelegate.Execute(onChange);
            }
            finally
            {
                current = old;
            }
        }
    }

    public void Clear()
    {
        items.Clear();
        itemData.Clear();
    }

    public void AddItem(string text) => AddItem(text, null);

    public void AddItem(string text, object? data)
    {
        items.Add(text);
        itemData.Add(data);
    }

    public void RemoveItem(string text)
    {
        int index = items.IndexOf(text);
        if (index != -1)
        {
            items.RemoveAt(index);
            if (index < itemData.Count)
                itemData.RemoveAt(index);
        }
    }

    private void OnClick()
    {
        if (openOn == OpenOn.DoubleClick || openOn == OpenOn.Manual)
            return;
        if (openOn == OpenOn.RightClick && UICamera.currentTouchID != -2)
            return;
        if (mChild)
            Close();
        else
            Show();
    }

    private void OnDoubleClick()
    {
        if (openOn == OpenOn.DoubleClick)
            Show();
    }

    private void OnSelect(bool isSelected)
    {
        // Losing the selection to anything but one of the list's own labels closes the list.
        if (!isSelected && mChild)
        {
            GameObject? sel = UICamera.selectedObject;
            if (!sel || !sel!.transform.IsChildOf(mChild!.transform))
                Close();
        }
    }

    protected override void OnDisable() => Close();

    /// <summary>Closes the open list.</summary>
    public virtual void Close()
    {
        if (mChild)
        {
            mLabelList.Clear();
            Destroy(mChild!);
            mChild = null;
            mBackground = null;
            mHighlight = null;
            mHighlightedLabel = null;
        }
    }

    /// <summary>Opens the list: a background with one label per item under the popup's panel.</summary>
    public virtual void Show()
    {
        if (!isActiveAndEnabled || mChild || items.Count == 0)
            return;
        mLabelList.Clear();
        mPanel = UIPanel.Find(transform);
        if (!mPanel)
            return;
        Transform myTrans = transform;
        Bounds bounds = TesselMath.CalculateRelativeWidgetBounds(mPanel!.cachedTransform, myTrans);
        mChild = new GameObject("Drop-down List");
        mChild.layer = gameObject.layer;
        Transform t = mChild.transform;
        t.SetParent(mPanel.cachedTransform, false);
        if (separatePanel)
        {
            UIPanel p = mChild.AddComponent<UIPanel>();
            p.depth = 1000000;
        }
        int depth = TesselTools.CalculateNextDepth(mPanel.gameObject);
        mBackground = MakeBackground(mChild, depth);
        mHighlight = MakeHighlight(mChild, depth + 1);
        float lineHeight = fontSize + padding.y;
        float x = bounds.min.x;
        float width = Math.Max(bounds.size.x, 2f);
        float y = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            string s = items[i];
            UILabel lbl = TesselTools.AddWidget<UILabel>(mChild, depth + 2);
            lbl.name = s;
            lbl.rawPivot = UIWidget.Pivot.TopLeft;
            if (trueTypeFont != null)
                lbl.trueTypeFont = trueTypeFont;
            lbl.fontSize = fontSize;
            lbl.fontStyle = fontStyle;
            lbl.text = s;
            lbl.color = textColor;
            lbl.alignment = alignment;
            lbl.overflowMethod = UILabel.Overflow.ClampContent;
            lbl.SetDimensions(Mathf.RoundToInt(width - padding.x * 2f), fontSize);
            lbl.cachedTransform.localPosition = new Vector3(padding.x, -padding.y - y, -1f);
            y += lineHeight;
            BoxCollider box = lbl.gameObject.AddComponent<BoxCollider>();
            box.center = new Vector3(lbl.width * 0.5f, -fontSize * 0.5f, 0f);
            box.size = new Vector3(width, lineHeight, 1f);
            UIEventListener listener = UIEventListener.Get(lbl.gameObject);
            listener.onHover = OnItemHover;
            listener.onClick = OnItemClick;
            mLabelList.Add(lbl);
        }
        float totalHeight = y + padding.y;
        float top = position == Position.Above || (position == Position.Auto && bounds.min.y - totalHeight < -mPanel.GetViewSize().y * 0.5f)
            ? bounds.max.y + totalHeight
            : bounds.min.y;
        t.localPosition = new Vector3(x, top, 0f);
        if (mBackground)
        {
            mBackground!.rawPivot = UIWidget.Pivot.TopLeft;
            mBackground.cachedTransform.localPosition = Vector3.zero;
            mBackground.SetDimensions(Mathf.RoundToInt(width), Mathf.RoundToInt(totalHeight));
        }
        Highlight(SelectedOrFirst(), true);
    }

    private UILabel? SelectedOrFirst()
    {
        foreach (UILabel l in mLabelList)
            if (l.text == mSelectedItem)
                return l;
        return mLabelList.Count > 0 ? mLabelList[0] : null;
    }

    private UIWidget MakeBackground(GameObject parent, int depth)
    {
        UIWidget w = MakePlate(parent, depth, backgroundSprite, "Background");
        w.color = backgroundColor;
        return w;
    }

    private UIWidget MakeHighlight(GameObject parent, int depth)
    {
        UIWidget w = MakePlate(parent, depth, highlightSprite, "Highlight");
        w.rawPivot = UIWidget.Pivot.TopLeft;
        w.color = highlightColor;
        return w;
    }

    /// <summary>A sliced sprite of the atlas when there is one and the sprite is named, else a plain white texture.</summary>
    private UIWidget MakePlate(GameObject parent, int depth, string? spriteName, string name)
    {
        UIWidget w;
        if (atlas && !string.IsNullOrEmpty(spriteName))
        {
            UISprite s = TesselTools.AddWidget<UISprite>(parent, depth);
            s.atlas = atlas;
            s.spriteName = spriteName;
            s.type = UIBasicSprite.Type.Sliced;
            w = s;
        }
        else
        {
            UITexture tex = TesselTools.AddWidget<UITexture>(parent, depth);
            tex.mainTexture = Texture2D.whiteTexture;
            w = tex;
        }
        w.name = name;
        return w;
    }

    /// <summary>Moves the highlight behind a label.</summary>
    private void Highlight(UILabel? lbl, bool instant)
    {
        if (!mHighlight || !lbl)
            return;
        mHighlightedLabel = lbl;
        Vector3 pos = lbl!.cachedTransform.localPosition;
        mHighlight!.cachedTransform.localPosition = new Vector3(0f, pos.y + padding.y * 0.5f, 0f);
        mHighlight.SetDimensions(mBackground ? mBackground!.width : lbl.width, Mathf.RoundToInt(fontSize + padding.y));
    }

    private void OnItemHover(GameObject go, bool isOver)
    {
        if (isOver)
            Highlight(go.GetComponent<UILabel>(), false);
    }

    private void OnItemClick(GameObject go)
    {
        UILabel? lbl = go.GetComponent<UILabel>();
        if (!lbl)
            return;
        int index = mLabelList.IndexOf(lbl!);
        string? picked = index >= 0 && index < items.Count ? items[index] : lbl!.text;
        Close();
        value = picked;
    }
}
