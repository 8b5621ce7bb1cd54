using System.Collections.Generic;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>Collects the tables below its object once and repositions the active ones, inner tables first.</summary>
public class UITableLayout : OstraBehaviour
{
    public List<UITable>? List;

    protected override void Awake() => Collect();

    private void Collect()
    {
        var found = new List<UITable>(4);
        gameObject.GetComponentsInChildren(true, found);
        List = found.Count > 0 ? found : null;
    }

    /// <summary>Inner tables come later in the search order, so going backwards lays them out first.</summary>
    public void Reposition()
    {
        if (List == null)
            return;
        for (int i = List.Count - 1; i >= 0; i--)
        {
            UITable t = List[i];
            if (t && t.gameObject.activeInHierarchy)
                t.Reposition();
        }
    }

    public void Execute()
    {
        if (List == null)
            Collect();
        Reposition();
    }

    protected override void OnDestroy() => List = null;
}
