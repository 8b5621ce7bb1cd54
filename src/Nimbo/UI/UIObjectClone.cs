using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>Fills a lines × columns grid with named copies of its own object, stepping by its widest and tallest widget.</summary>
public class UIObjectClone : OstraBehaviour
{
    public string mBaseName = "Grid";
    public int mNumLines = 1;
    public int mNumColumns = 1;
    public int mLineSpacing;
    public int mColumnSpacing;
    public List<GameObject> mClonedObjects = new();

    public void Clone()
    {
        int maxW = 0, maxH = 0;
        DoActionRecursively(gameObject, go =>
        {
            UIWidget? w = go.GetComponent<UIWidget>();
            if (!w)
                return;
            maxW = Math.Max(maxW, w!.width);
            maxH = Math.Max(maxH, w.height);
        });
        DestroyClones(mClonedObjects);
        Transform own = transform;
        int x0 = (int)own.localPosition.x, y0 = (int)own.localPosition.y;
        if (mNumLines <= 0)
            return;
        for (int i = 0; i < mNumLines; i++)
            for (int j = 0; j < mNumColumns; j++)
            {
                GameObject cell;
                if (i == 0 && j == 0)
                    cell = gameObject;
                else
                    cell = CopyBeside(gameObject, mClonedObjects);
                cell.name = mBaseName + (j + i * mNumColumns + 1);
                cell.transform.localPosition = new Vector3(x0 + j * (mLineSpacing + maxW), y0 - i * (mColumnSpacing + maxH), 0f);
            }
    }

    /// <summary>Destroys the copies made before and empties their list.</summary>
    internal static void DestroyClones(List<GameObject> clones)
    {
        foreach (GameObject go in clones)
            if (go)
                DestroyImmediate(go);
        clones.Clear();
    }

    /// <summary>A copy of the original under the same parent at the same scale, added to the list of copies.</summary>
    internal static GameObject CopyBeside(GameObject original, List<GameObject> clones)
    {
        Transform own = original.transform;
        GameObject cell = Instantiate(original);
        cell.transform.SetParent(own.parent, true);
        cell.transform.localScale = own.localScale;
        clones.Add(cell);
        return cell;
    }

    /// <summary>Runs the action on the object and then on every descendant, depth first, inactive ones too.</summary>
    public static void DoActionRecursively(GameObject go, Action<GameObject> action)
    {
        action(go);
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            DoActionRecursively(t.GetChild(i).gameObject, action);
    }
}
