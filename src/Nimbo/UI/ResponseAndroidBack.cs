using System.Collections.Generic;
using System.Text;
using NimboEngine;

/// <summary>
/// Marks an object that answers the device's back key. Enabled targets sit in one list, frontmost (highest
/// raycast depth) first; the back key presses the first one unless a script has raised a blocking flag.
/// </summary>
public class ResponseAndroidBack : OstraBehaviour
{
    private static readonly List<GameObject> goList = new();
    private static readonly List<string> NAFlagList = new();

    private bool needAddToList;

    public bool MoveAway { get; set; }

    public static bool HasUnclosedUI() => goList.Count > 0;

    public static void AddNAFlag(string flag) => NAFlagList.Add(flag);

    public static bool HasNAFlag(string flag) => NAFlagList.Contains(flag);

    public static void RemoveNAFlag(string flag) => NAFlagList.Remove(flag);

    /// <summary>Presses the frontmost target: its click delegate, or lacking one its press delegate.</summary>
    public static void OnEsc()
    {
        if (NAFlagList.Count > 0 || goList.Count == 0)
            return;
        GameObject target = goList[0];
        if (!target)
            return;
        BoxCollider? box = target.GetComponent<BoxCollider>();
        if (!box || !box!.enabled)
            return;
        ResponseAndroidBack? self = target.GetComponent<ResponseAndroidBack>();
        if (self && self!.MoveAway)
            return;
        UIEventListener? listener = target.GetComponent<UIEventListener>();
        if (!listener)
            return;
        if (listener!.onClick != null)
            listener.onClick(target);
        else
            listener.onPress?.Invoke(target, true);
    }

    public void ShowBtns()
    {
        var sb = new StringBuilder("btns:");
        foreach (GameObject go in goList)
        {
            UIWidget? w = go ? go.GetComponent<UIWidget>() : null;
            if (!w)
                continue;
            sb.Append('|').Append(w!.panel ? w.panel!.name : "null").Append("->").Append(go.name);
        }
        Debug.LogError(sb.ToString());
    }

    public void ShowNAFlags()
    {
        var sb = new StringBuilder("flags:");
        foreach (string flag in NAFlagList)
            sb.Append('|').Append(flag);
        Debug.LogError(sb.ToString());
    }

    protected override void OnEnable() => needAddToList = true;

    protected override void LateUpdate()
    {
        if (!needAddToList)
            return;
        needAddToList = false;
        goList.Add(gameObject);
        // A stable sort: equal depths keep their registration order (the static method's delegate is made once).
        TesselTools.SortStable(goList, Compare);
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        goList.Remove(gameObject);
        needAddToList = false;
    }

    private static int Compare(GameObject a, GameObject b)
    {
        UIWidget? wa = a ? a.GetComponent<UIWidget>() : null;
        UIWidget? wb = b ? b.GetComponent<UIWidget>() : null;
        if (wa && wb)
            return wb!.raycastDepth.CompareTo(wa!.raycastDepth);
        if (wa)
            return -1;
        return wb ? 1 : 0;
    }
}
