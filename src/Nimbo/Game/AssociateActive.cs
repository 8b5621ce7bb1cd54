using System;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// Makes a list of objects follow the active state of its own object, directly or inverted, whenever the component
/// is enabled or disabled. Only the object's state in the hierarchy counts, not the component's own flag.
/// </summary>
public sealed class AssociateActive : OstraBehaviour
{
    public bool InverseActive;
    public GameObject?[]? AssociateList;
    public bool InActive;

    protected override void OnEnable() => UpdateActive();

    protected override void OnDisable() => UpdateActive();

    private void UpdateActive()
    {
        if (AssociateList == null)
            return;
        if (InActive)
            throw new InvalidOperationException("状态重入！" + gameObject.name);
        InActive = true;
        try
        {
            bool active = gameObject.activeInHierarchy;
            foreach (GameObject? go in AssociateList)
            {
                if (go)
                    go!.SetActive(InverseActive ? !active : active);
            }
        }
        finally
        {
            InActive = false;
        }
    }
}
