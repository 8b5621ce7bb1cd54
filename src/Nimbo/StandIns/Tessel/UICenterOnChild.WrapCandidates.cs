using NimboEngine;
using System.Collections.Generic;

/// <summary>Under a recycler the neighbours to page to are the neighbours in world position.</summary>
public partial class UICenterOnChild
{
    partial void OnCollectCandidates(ref List<Transform>? candidates)
    {
        UIWrapContent? wrap = GetComponent<UIWrapContent>();
        if (wrap)
            candidates = wrap!.GetChildList();
    }
}
