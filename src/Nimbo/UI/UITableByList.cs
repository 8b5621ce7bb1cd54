using System.Collections.Generic;
using System.Globalization;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// A variable-size table that lays out an explicit, ordered list of transforms (which need not be its children)
/// instead of its own children.
/// </summary>
public class UITableByList : UIWidgetContainer
{
    public delegate void OnReposition();

    public int columns;
    public UITable.Direction direction = UITable.Direction.Down;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    public UIWidget.Pivot cellAlignment = UIWidget.Pivot.TopLeft;
    public bool hideInactive = true;
    public Vector2 padding = Vector2.zero;
    public OnReposition? onReposition;
    public System.Comparison<Transform>? onCustomSort;
    protected UIPanel? mPanel;
    protected bool mInitDone;
    protected bool mReposition;
    [SerializeField]
    private List<Transform> _NodeList = new();

    public Transform[] NodeList
    {
        get => _NodeList.ToArray();
        set
        {
            _NodeList.Clear();
            if (value != null)
                _NodeList.AddRange(value);
        }
    }

    public bool repositionNow
    {
        set
        {
            if (value)
            {
                mReposition = true;
                enabled = true;
            }
        }
    }

    public virtual void Sort(List<Transform> list) => list.Sort(UIGrid.SortByName);

    protected override void Awake()
    {
        _NodeList ??= new List<Transform>();
        for (int i = _NodeList.Count - 1; i >= 0; i--)
        {
            if (!_NodeList[i])
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "null(?): {0}, {1}", i, name), gameObject);
                _NodeList.RemoveAt(i);
            }
        }
    }

    protected override void Start()
    {
        Init();
        Reposition();
        enabled = false;
    }

    public virtual void Init()
    {
        mInitDone = true;
        mPanel = TesselTools.FindInParents<UIPanel>(gameObject);
    }

    protected override void LateUpdate()
    {
        if (mReposition)
            Reposition();
        enabled = false;
    }

    public virtual void Reposition()
    {
        if (Application.isPlaying && !mInitDone && isActiveAndEnabled)
            Init();
        mReposition = false;
        if (_NodeList.Count > 0)
            RepositionVariableSize(_NodeList);
        onReposition?.Invoke();
    }

    public virtual void RepositionVariableSize(List<Transform> nodes)
    {
        int n = nodes.Count;
        int rows = columns > 0 ? n / columns + 1 : 1;
        int cols = columns > 0 ? columns : n;
        var grid = new Bounds[rows, cols];
        var colBoxes = new Bounds[cols];
        var rowBoxes = new Bounds[rows];
        Transform table = transform;
        Vector3 ts = table.lossyScale;
        var q = new Vector3(1f / ts.x, 1f / ts.y, 1f / ts.z);
        int x = 0, y = 0;
        foreach (Transform t in nodes)
        {
            Bounds b = TesselMath.CalculateRelativeWidgetBounds(t, !hideInactive);
            Vector3 ps = t.parent ? t.parent!.lossyScale : Vector3.one;
            Vector3 s = Vector3.Scale(ps, q);
            b.min = Vector3.Scale(b.min, s);
            b.max = Vector3.Scale(b.max, s);
            grid[y, x] = b;
            colBoxes[x].Encapsulate(b);
            rowBoxes[y].Encapsulate(b);
            if (++x >= columns && columns > 0)
            {
                x = 0;
                ++y;
            }
        }
        Vector2 po = TesselMath.GetPivotOffset(cellAlignment);
        x = y = 0;
        float xOff = 0f, yOff = 0f;
        foreach (Transform t in nodes)
        {
            Bounds b = grid[y, x], c = colBoxes[x], r = rowBoxes[y];
            float z = table.InverseTransformPoint(t.position).z;
            float px = xOff + b.extents.x - b.center.x - (Mathf.Lerp(0f, (b.max.x - b.min.x) - (c.max.x - c.min.x), po.x) - padding.x);
            float py = direction == UITable.Direction.Up
                ? yOff + b.extents.y - b.center.y - (Mathf.Lerp(0f, (b.max.y - b.min.y) - (r.max.y - r.min.y), po.y) - padding.y)
                : -yOff - b.extents.y - b.center.y + (Mathf.Lerp((b.max.y - b.min.y) - (r.max.y - r.min.y), 0f, po.y) - padding.y);
            Vector3 world = table.TransformPoint(new Vector3(px, py, z));
            Vector3 local = t.parent ? t.parent!.InverseTransformPoint(world) : world;
            t.localPosition = new Vector3(Mathf.Round(local.x), Mathf.Round(local.y), local.z);
            if (++x >= columns && columns > 0)
            {
                x = 0;
                ++y;
                yOff += r.size.y + 2f * padding.y;
                xOff = 0f;
            }
            else
                xOff += c.size.x + 2f * padding.x;
        }
        if (pivot == UIWidget.Pivot.TopLeft || n == 0)
            return;
        Vector2 pv = TesselMath.GetPivotOffset(pivot);
        Bounds total = default;
        for (int i = 0; i < n; i++)
        {
            Transform t = nodes[i];
            Bounds b = TesselMath.CalculateRelativeWidgetBounds(t);
            Vector3 mn = table.InverseTransformPoint(t.TransformPoint(b.min));
            Vector3 mx = table.InverseTransformPoint(t.TransformPoint(b.max));
            var carried = new Bounds(mn, Vector3.zero);
            carried.Encapsulate(mx);
            if (i == 0)
                total = carried;
            else
                total.Encapsulate(carried);
        }
        float fx = Mathf.Lerp(0f, total.size.x, pv.x);
        float fy = Mathf.Lerp(-total.size.y, 0f, pv.y);
        foreach (Transform t in nodes)
        {
            Vector3 d = table.TransformDirection(new Vector3(fx, fy, 0f));
            if (t.parent)
                d = t.parent!.InverseTransformDirection(d);
            SpringPosition? sp = t.GetComponent<SpringPosition>();
            if (sp)
            {
                sp!.target.x -= d.x;
                sp.target.y -= d.y;
            }
            else
            {
                Vector3 p = t.localPosition;
                t.localPosition = new Vector3(Mathf.Round(p.x - d.x), Mathf.Round(p.y - d.y), p.z);
            }
        }
    }
}
