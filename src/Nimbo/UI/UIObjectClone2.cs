/*
 * Clones its own object into a grid in which the object itself is the first cell. Clone can be
 * called directly or run once from Awake. It destroys the copies listed from the run before, then
 * goes row by row, naming each cell from the format and placing it by fixed steps from the
 * object's own position.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using NimboEngine;

/// <summary>Fills a grid of fixed steps with copies of its own object named by a format, up to a total count.</summary>
public class UIObjectClone2 : OstraBehaviour
{
    public bool mCloneAtRun;
    public string mFormatName = "";
    public int mAllNum;
    public int mNumLines = 1;
    public int mNumColumns = 1;
    public int mLineSpacing;
    public int mColumnSpacing;
    public List<GameObject> mClonedObjects = new();

    protected override void Awake()
    {
        if (!mCloneAtRun)
            return;
        // Cleared before cloning because Instantiate copies the field's value: a copy still
        // holding true would start cloning in its own Awake.
        mCloneAtRun = false;
        Clone();
    }

    public void Clone()
    {
        UIObjectClone.DestroyClones(mClonedObjects);
        Transform own = transform;
        int x0 = (int)own.localPosition.x, y0 = (int)own.localPosition.y;
        if (mNumLines <= 0)
            return;
        int placed = 0;
        for (int i = 0; i < mNumLines; i++)
            for (int j = 0; j < mNumColumns; j++)
            {
                GameObject cell;
                if (i == 0 && j == 0)
                    cell = gameObject;
                else
                {
                    cell = UIObjectClone.CopyBeside(gameObject, mClonedObjects);
                    UIObjectClone2? copyCloner = cell.GetComponent<UIObjectClone2>();
                    if (copyCloner)
                        DestroyImmediate(copyCloner!);
                }
                cell.name = string.Format(CultureInfo.InvariantCulture, mFormatName, j + mNumColumns * i + 1);
                cell.transform.localPosition = new Vector3(x0 + j * mColumnSpacing, y0 - i * mLineSpacing, 0f);
                // A total of 0 sets no limit. With 2 lines, 3 columns and a total of 5, the run
                // ends after i = 1, j = 1, which is number 1 + 3 × 1 + 1 = 5.
                if (mAllNum != 0 && ++placed == mAllNum)
                    return;
            }
    }

    public static void DoActionRecursively(GameObject go, Action<GameObject> action) => UIObjectClone.DoActionRecursively(go, action);
}
