using System;
using NimboEngine;

/// <summary>
/// Shows its scene object only at the effect quality levels it is marked for, and holds the run-wide quality
/// flags. Before the first level is set every such object is shown.
/// </summary>
public class QualityShow : OstraBehaviour
{
    public enum QualityLevel
    {
        Low = 1,
        Middle = 2,
        Hight = 3,
    }

    public static bool LowEffect;
    public static bool MiddleEffect;
    public static int qualityLevel;
    public static event Action<int>? QualityLvChangeEvent;

    public bool highShow = true;
    public bool middleShow;
    public bool lowShow;

    private Action<int>? handler;

    public static void SetQualityLevel(int level)
    {
        qualityLevel = level;
        LowEffect = level == 1;
        MiddleEffect = level == 2;
        QualityLvChangeEvent?.Invoke(level);
    }

    protected override void Awake()
    {
        handler = OnLevelChanged;
        QualityLvChangeEvent += handler;
        OnLevelChanged(qualityLevel);
    }

    protected override void OnDestroy()
    {
        if (handler != null)
            QualityLvChangeEvent -= handler;
        handler = null;
    }

    private void OnLevelChanged(int level)
    {
        bool show = level switch
        {
            1 => lowShow,
            2 => middleShow,
            3 => highShow,
            _ => true,
        };
        gameObject.SetActive(show);
    }
}
