using System.Collections.Generic;
using NimboEngine;

namespace Armature.Nimbo;

/// <summary>
/// Shows a skeleton of a skeleton data asset on its object: every frame it works out the bones' world transforms
/// and hands the posed regions to the UI toolkit (one widget per run of regions on the same page, in draw order),
/// so the object must sit under a UI root to be seen. One skeleton unit is one unit of the object's space.
/// </summary>
public class SkeletonRenderer : OstraBehaviour
{
    public SkeletonDataAsset? skeletonDataAsset;
    public string? initialSkinName;

    /// <summary>Depth of the first widget; later runs of the draw order get the depths above it.</summary>
    public int depth;

    [System.NonSerialized]
    public Skeleton? skeleton;

    [System.NonSerialized]
    public bool valid;

    private readonly List<SkeletonWidget> widgets = new();
    private readonly float[] corners = new float[8];

    static SkeletonRenderer()
    {
        ArmatureResources.Register();
    }

    public Skeleton? Skeleton => skeleton;

    /// <summary>The widgets the posed regions are drawn with, in draw order.</summary>
    public IReadOnlyList<SkeletonWidget> Widgets => widgets;

    /// <summary>Builds the skeleton from the data asset; once built, again only when <paramref name="overwrite"/>.</summary>
    public virtual void Initialize(bool overwrite)
    {
        if (valid && !overwrite)
            return;
        valid = false;
        skeleton = null;
        if (!skeletonDataAsset)
            return;
        SkeletonData? data = skeletonDataAsset!.GetSkeletonData(false);
        if (data == null)
            return;
        skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(initialSkinName) && initialSkinName != "default")
        {
            Skin? skin = data.FindSkin(initialSkinName!);
            if (skin != null)
                skeleton.SetSkin(skin);
            else
                Debug.LogError("Skeleton \"" + data.name + "\" has no skin \"" + initialSkinName + "\"");
        }
        skeleton.SetSlotsToSetupPose();
        valid = true;
    }

    protected override void Awake()
    {
        Initialize(false);
    }

    protected override void OnEnable()
    {
        foreach (SkeletonWidget w in widgets)
            if (w)
                w.enabled = true;
    }

    protected override void OnDisable()
    {
        foreach (SkeletonWidget w in widgets)
            if (w)
                w.enabled = false;
    }

    protected override void Update()
    {
        if (!valid || skeleton == null)
            return;
        skeleton.UpdateWorldTransform();
        BuildGeometry();
    }

    /// <summary>Fills the widgets from the posed skeleton: quads of four corners, tinted skeleton × slot × attachment.</summary>
    protected void BuildGeometry()
    {
        Skeleton sk = skeleton!;
        int run = -1;
        Material? runMaterial = null;
        foreach (Slot slot in sk.drawOrder)
        {
            if (slot.attachment is not RegionAttachment region || region.region == null)
                continue;
            Color tint = sk.color * slot.color * region.color;
            if (tint.a <= 0f)
                continue;
            var mat = region.region.page?.rendererObject as Material;
            if (run < 0 || !ReferenceEquals(mat, runMaterial))
            {
                run++;
                runMaterial = mat;
                SkeletonWidget w = WidgetAt(run);
                w.Clear();
                w.material = mat;
                w.depth = depth + run;
            }
            SkeletonWidget target = widgets[run];
            region.ComputeWorldVertices(slot.bone, corners, 0);
            for (int i = 0; i < 4; i++)
            {
                target.Verts.Add(new Vector3(corners[i * 2], corners[i * 2 + 1], 0f));
                target.Uvs.Add(new Vector2(region.uvs[i * 2], region.uvs[i * 2 + 1]));
                target.Cols.Add(tint);
            }
        }
        for (int i = 0; i < widgets.Count; i++)
        {
            SkeletonWidget w = widgets[i];
            if (!w)
                continue;
            if (i > run)
                w.Clear();
            if (w.gameObject.layer != gameObject.layer)
                w.gameObject.layer = gameObject.layer;
            w.MarkAsChanged();
        }
    }

    private SkeletonWidget WidgetAt(int index)
    {
        widgets.RemoveAll(w => !w);
        while (widgets.Count <= index)
        {
            var child = new GameObject("Armature run " + widgets.Count) { layer = gameObject.layer };
            child.transform.SetParent(transform, false);
            SkeletonWidget w = child.AddComponent<SkeletonWidget>();
            w.enabled = enabled;
            widgets.Add(w);
        }
        return widgets[index];
    }
}
