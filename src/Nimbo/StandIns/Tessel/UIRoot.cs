using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// The top of a UI hierarchy. It scales itself so that <see cref="activeHeight"/> UI units fill the height of
/// the screen as seen by a UI camera of orthographic size 1, which makes one unit one virtual pixel.
/// </summary>
public partial class UIRoot : OstraBehaviour
{
    public enum Scaling
    {
        Flexible,
        Constrained,
        ConstrainedOnMobiles,
    }

    /// <summary>Every enabled root.</summary>
    public static readonly List<UIRoot> list = new();

    public Scaling scalingStyle = Scaling.Flexible;
    public int manualWidth = 1280;
    public int manualHeight = 720;
    public int minimumHeight = 320;
    public int maximumHeight = 1536;
    public bool fitWidth;
    public bool fitHeight = true;
    public bool shrinkPortraitUI;

    public Scaling activeScaling => scalingStyle == Scaling.ConstrainedOnMobiles ? Scaling.Flexible : scalingStyle;

    /// <summary>How many UI units the screen is high.</summary>
    public int activeHeight
    {
        get
        {
            int screenH = System.Math.Max(1, Screen.height);
            int screenW = System.Math.Max(1, Screen.width);
            if (activeScaling == Scaling.Flexible)
            {
                if (shrinkPortraitUI && screenH > screenW)
                    screenH = Mathf.RoundToInt(screenH * ((float)screenH / screenW));
                if (screenH < minimumHeight)
                    return minimumHeight;
                if (screenH > maximumHeight)
                    return maximumHeight;
                return screenH;
            }
            float aspect = (float)screenW / screenH;
            float initial = (float)manualWidth / System.Math.Max(1, manualHeight);
            if (fitWidth && fitHeight)
                return aspect < initial ? Mathf.RoundToInt(manualWidth / aspect) : manualHeight;
            if (fitWidth)
                return Mathf.RoundToInt(manualWidth / aspect);
            return manualHeight;
        }
    }

    /// <summary>UI units per screen pixel.</summary>
    public float pixelSizeAdjustment => GetPixelSizeAdjustment(Screen.height);

    public float GetPixelSizeAdjustment(int height)
    {
        height = System.Math.Max(2, height);
        if (activeScaling == Scaling.Constrained)
            return (float)activeHeight / height;
        if (height < minimumHeight)
            return (float)minimumHeight / height;
        if (height > maximumHeight)
            return (float)maximumHeight / height;
        return 1f;
    }

    /// <summary>The pixel-size adjustment of the root above the object, 1 when there is none.</summary>
    public static float GetPixelSizeAdjustment(GameObject go)
    {
        UIRoot? root = TesselTools.FindInParents<UIRoot>(go);
        return root ? root!.pixelSizeAdjustment : 1f;
    }

    /// <summary>Scales the root now to match the screen (done every frame by itself).</summary>
    public void UpdateScale()
    {
        float size = 2f / activeHeight;
        Transform t = transform;
        Vector3 ls = t.localScale;
        if (Mathf.Abs(ls.x - size) > float.Epsilon || Mathf.Abs(ls.y - size) > float.Epsilon || Mathf.Abs(ls.z - size) > float.Epsilon)
            t.localScale = new Vector3(size, size, size);
    }

    /// <summary>Calls the method on every root's hierarchy.</summary>
    public static void Broadcast(string funcName, object? param = null)
    {
        foreach (UIRoot root in list.ToArray())
            if (root)
                root.BroadcastMessage(funcName, param, SendMessageOptions.DontRequireReceiver);
    }

    protected override void Awake()
    {
        UpdateScale();
    }

    protected override void OnEnable()
    {
        if (!list.Contains(this))
            list.Add(this);
    }

    protected override void OnDisable()
    {
        list.Remove(this);
    }

    protected override void Start()
    {
        UpdateScale();
    }

    protected override void Update()
    {
        UpdateScale();
    }
}
