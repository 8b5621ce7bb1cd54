using NimboEngine;

/// <summary>A popup list whose drop-down stays just above its own panel and keeps its labels unshrunk.</summary>
public class UIPopupListEx : UIPopupList
{
    public void AddOnChange(EventDelegate.Callback callback) => EventDelegate.Add(onChange, callback);

    public override void Show()
    {
        base.Show();
        UIPanel? own = mPanel;
        if (!own)
            return;
        Transform? drop = own!.cachedTransform.Find("Drop-down List");
        if (!drop)
            return;
        // Without a panel of its own the drop-down draws in the popup's panel, which is already in place.
        UIPanel? dropPanel = drop!.GetComponent<UIPanel>();
        if (dropPanel)
        {
            dropPanel!.depth = own.depth + 1;
            dropPanel.sortingOrder = own.sortingOrder + 1;
        }
        foreach (UILabel l in mLabelList)
            if (l)
                l.keepCrispWhenShrunk = UILabel.Crispness.Never;
    }
}
