using System.Collections.Generic;

/// <summary>Group operations over the tweens the trigger's last play collected, and the group's playing time.</summary>
public partial class UIPlayTween
{
    public void ResetAllTween()
    {
        if (mTweens == null)
            return;
        foreach (UITweener tw in mTweens)
            if (tw && tw.tweenGroup == tweenGroup)
                tw.ResetToBeginning();
    }

    public void SetToEnd()
    {
        if (mTweens == null)
            return;
        foreach (UITweener tw in mTweens)
            if (tw && tw.tweenGroup == tweenGroup)
                tw.SetToEnd();
    }

    /// <summary>
    /// The longest chain of the group: each chain head's delay and duration plus those of the tweens its finish
    /// list starts, and theirs in turn. A tween met again on its own chain is not followed a second time.
    /// </summary>
    public float GetPlayingTime()
    {
        if (mTweens == null || mTweens.Length == 0)
            return 0f;
        var chained = new HashSet<UITweener>();
        foreach (UITweener tw in mTweens)
        {
            if (!tw)
                continue;
            foreach (EventDelegate ed in tw.onFinished)
                if (ed != null && ed.target is UITweener next)
                    chained.Add(next);
        }
        float max = 0f;
        var path = new HashSet<UITweener>();
        foreach (UITweener tw in mTweens)
            if (tw && tw.tweenGroup == tweenGroup && !chained.Contains(tw))
                StatisticsPlayingTime(tw, 0f, ref max, path);
        return max;
    }

    private static void StatisticsPlayingTime(UITweener tw, float total, ref float max, HashSet<UITweener> path)
    {
        total += tw.delay + tw.duration;
        path.Add(tw);
        bool any = false;
        foreach (EventDelegate ed in tw.onFinished)
        {
            if (ed == null || ed.target is not UITweener next)
                continue;
            any = true;
            if (path.Contains(next))
            {
                if (total > max)
                    max = total;
                continue;
            }
            StatisticsPlayingTime(next, total, ref max, path);
        }
        path.Remove(tw);
        if (!any && total > max)
            max = total;
    }
}
