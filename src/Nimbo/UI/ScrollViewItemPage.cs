/*
 * Init reads the scroll view's clip size, remembers the template's designed rectangle, resizes the
 * template to the clip size and hides both templates. CreatePage then clones the page and fills it
 * with item clones, placed by the remembered rectangle. GetPageSize and CreatePage call Init
 * themselves while ScrollView is unset.
 */
using System;
using System.Globalization;
using NimboEngine;
using NimboExt;

namespace Lua4Nimbo;

/// <summary>
/// Builds the pages of a paged scroll view: one page per clip width, each a fixed columns × rows grid of item
/// copies spread evenly over the page template's designed rectangle.
/// </summary>
public class ScrollViewItemPage : OstraBehaviour
{
    public UIWrapContent? PageParent;
    public UIWidget? PageTemplate;
    public int ColumnSize;
    public int RowSize;
    public UIWidget? ItemTemplate;
    public UIScrollView? ScrollView;
    public int PageWidth;
    public int PageHeight;
    public Vector3 PageBottomLeft;
    public Vector3 PageTopRight;

    public void Init()
    {
        ScrollView = GetComponent<UIScrollView>();
        if (!ScrollView)
            throw new InvalidOperationException("找不到UIScrollView组件！" + name);
        if (!PageParent || !PageTemplate || !ItemTemplate)
            throw new InvalidOperationException("The page needs its page parent, page template and item template: " + name);
        Vector4 clip = ScrollView!.panel.baseClipRegion;
        float w = clip.z, h = clip.w;
        PageParent!.itemSize = Mathf.RoundToInt(w);
        Vector3[] corners = PageTemplate!.localCorners;
        // The designed size and corners must be read before SetRect below changes the template;
        // CreatePage lays out items from these saved values.
        PageWidth = PageTemplate.width;
        PageHeight = PageTemplate.height;
        PageBottomLeft = corners[0];
        PageTopRight = corners[2];
        PageTemplate.SetRect(
            Mathf.Round(PageBottomLeft.x + (w - PageWidth) * 0.5f),
            Mathf.Round(PageBottomLeft.y + (h - PageHeight) * 0.5f), w, h);
        PageTemplate.gameObject.SetActive(false);
        // Items too large for the clip area only cause a warning; the page is still built.
        if (ItemTemplate!.width * ColumnSize > w)
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0} 宽:  {1} x {2} > {3}", name, ItemTemplate.width, ColumnSize, w), gameObject);
        if (ItemTemplate.height * RowSize > h)
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0} 高:  {1} x {2} > {3}", name, ItemTemplate.height, RowSize, h), gameObject);
        ItemTemplate.gameObject.SetActive(false);
    }

    /// <summary>
    /// Reports the template's size after Init has resized it to the clip area, not the designed
    /// PageWidth and PageHeight.
    /// </summary>
    public void GetPageSize(out int width, out int height)
    {
        if (!ScrollView)
            Init();
        width = PageTemplate!.width;
        height = PageTemplate.height;
    }

    public UIWidget CreatePage(out UIWidget[] items)
    {
        if (!ScrollView)
            Init();
        UIWidget page = ComponentHelper.CloneGameObject(PageTemplate!);
        page.gameObject.SetActive(true);
        page.transform.SetParent(PageParent!.transform, true);
        // A negative product counts as zero, which gives an empty page and an empty array.
        int count = Math.Max(0, ColumnSize * RowSize);
        items = new UIWidget[count];
        int iw = ItemTemplate!.width, ih = ItemTemplate.height;
        for (int k = 0; k < count; k++)
        {
            UIWidget item = ComponentHelper.CloneGameObject(ItemTemplate);
            item.transform.SetParent(page.transform, true);
            // Spreads the columns so that the outer items touch the page's sides: with PageWidth
            // 400, item width 100 and 3 columns the offsets are 0, 150 and 300. A single column is
            // handled apart because the divisor would be zero.
            float left = ColumnSize <= 1
                ? PageBottomLeft.x
                : Mathf.Round(PageBottomLeft.x + (k % ColumnSize * (PageWidth - iw)) / (ColumnSize - 1));
            // Items fill row by row from the top, k / ColumnSize being the row. With top 150,
            // PageHeight 300, item height 60 and 3 rows, the bottoms are 91, -29 and -149.
            float bottom = RowSize <= 1
                ? PageTopRight.y
                : Mathf.Round(PageTopRight.y - (k / ColumnSize * (PageHeight - ih)) / (RowSize - 1) - ih + 1);
            item.SetRect(left, bottom, iw, ih);
            item.gameObject.SetActive(true);
            items[k] = item;
        }
        return page;
    }
}
