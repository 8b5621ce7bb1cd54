using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// One batch of a panel's geometry: consecutive widgets (in depth order) that share material, texture and
/// shader. It lives on a hidden object of its own with a mesh renderer, so the UI camera draws it like any
/// other renderer; its render queue puts it in the panels' drawing order. Draw calls that a panel no longer
/// needs wait in a pool for reuse.
/// </summary>
public partial class UIDrawCall : OstraBehaviour
{
    public enum Clipping
    {
        None = 0,
        TextureMask = 1,
        SoftClip = 3,
        ConstrainButDontClip = 4,
    }

    public const string ClipSuffix = " (SoftClip)";
    public const string DefaultShaderName = "Unlit/Transparent Colored";

    internal static readonly int ClipRangeId = Shader.PropertyToID("_ClipRange");
    internal static readonly int ClipArgsId = Shader.PropertyToID("_ClipArgs");

    private static readonly List<UIDrawCall> mActiveList = new();
    private static readonly List<UIDrawCall> mInactiveList = new();

    [NonSerialized]
    public readonly List<Vector3> verts = new();

    [NonSerialized]
    public readonly List<Vector2> uvs = new();

    [NonSerialized]
    public readonly List<Color> cols = new();

    [NonSerialized]
    public int depthStart = int.MaxValue;

    [NonSerialized]
    public int depthEnd = int.MinValue;

    [NonSerialized]
    public int widgetCount;

    [NonSerialized]
    public UIPanel? panel;

    /// <summary>Widgets drawn by this call, for their draw callbacks.</summary>
    [NonSerialized]
    internal readonly List<UIWidget> widgets = new();

    [NonSerialized]
    public UIWidget.OnRenderCallback? onRender;

    [NonSerialized]
    private Material? mMaterial;

    [NonSerialized]
    private Texture? mTexture;

    [NonSerialized]
    private Shader? mShader;

    [NonSerialized]
    private Material? mDynamicMat;

    /// <summary>A dynamic material that no longer fits, waiting to be filled anew by the next rebuild.</summary>
    [NonSerialized]
    private Material? mOldMat;

    /// <summary>A material without values or keywords: copied into a refilled material, it leaves that one as new.</summary>
    private static Material? sBlank;

    [NonSerialized]
    private Mesh? mMesh;

    /// <summary>The panel the call drew for before it was pooled: that panel gets it back first.</summary>
    [NonSerialized]
    private UIPanel? mLastPanel;

    [NonSerialized]
    private MeshFilter? mFilter;

    [NonSerialized]
    private MeshRenderer? mRenderer;

    [NonSerialized]
    private int mRenderQueue = 3000;

    [NonSerialized]
    private Clipping mClipping;

    [NonSerialized]
    private readonly List<int> mIndices = new();

    /// <summary>Draw calls in use by panels.</summary>
    public static List<UIDrawCall> activeList => mActiveList;

    /// <summary>Draw calls waiting for reuse.</summary>
    public static List<UIDrawCall> inactiveList => mInactiveList;

    public Material? baseMaterial
    {
        get => mMaterial;
        set
        {
            if (!ReferenceEquals(mMaterial, value))
            {
                mMaterial = value;
                DropMaterial();
            }
        }
    }

    public Texture? mainTexture
    {
        get => mTexture;
        set
        {
            mTexture = value;
            if (mDynamicMat)
                mDynamicMat!.mainTexture = value;
        }
    }

    public Shader? shader
    {
        get => mShader;
        set
        {
            if (!ReferenceEquals(mShader, value))
            {
                mShader = value;
                DropMaterial();
            }
        }
    }

    /// <summary>The material this call draws with: a copy of the base material with the clipping shader.</summary>
    public Material? dynamicMaterial => mDynamicMat;

    public Mesh? mesh => mMesh;

    public int renderQueue
    {
        get => mRenderQueue;
        set
        {
            mRenderQueue = value;
            if (mDynamicMat)
                mDynamicMat!.renderQueue = value;
        }
    }

    public int sortingOrder
    {
        get => mRenderer ? mRenderer!.sortingOrder : 0;
        set
        {
            if (mRenderer)
                mRenderer!.sortingOrder = value;
        }
    }

    public int triangles => mMesh ? mMesh!.vertexCount >> 1 : 0;

    public bool isClipped => mClipping != Clipping.None && mClipping != Clipping.ConstrainButDontClip;

    /// <summary>A draw call for the panel, from the pool when one waits there.</summary>
    public static UIDrawCall Create(UIPanel panel, Material? mat, Texture? tex, Shader? shader)
    {
        UIDrawCall dc = Take("_UIDrawCall [" + (mat ? mat!.name : tex ? tex!.name : "Dynamic") + "]");
        dc.panel = panel;
        dc.baseMaterial = mat;
        dc.mainTexture = tex;
        dc.shader = shader;
        dc.gameObject.layer = panel.gameObject.layer;
        return dc;
    }

    /// <summary>
    /// A pooled draw call that already draws with this material, texture and shader, so that it keeps its material:
    /// one the panel gave back itself first, else one of another panel; null when none waits.
    /// </summary>
    public static UIDrawCall? TakeMatching(UIPanel panel, Material? mat, Texture? tex, Shader? shader)
    {
        int best = -1;
        for (int i = mInactiveList.Count - 1; i >= 0; i--)
        {
            UIDrawCall pooled = mInactiveList[i];
            if (!pooled || !pooled.Draws(mat, tex, shader))
                continue;
            best = i;
            if (ReferenceEquals(pooled.mLastPanel, panel))
                break;
        }
        if (best < 0)
            return null;
        UIDrawCall dc = mInactiveList[best];
        mInactiveList.RemoveAt(best);
        dc.gameObject.SetActive(true);
        dc.Reset(true);
        mActiveList.Add(dc);
        dc.panel = panel;
        dc.gameObject.layer = panel.gameObject.layer;
        return dc;
    }

    /// <summary>Whether the call draws with exactly this material, texture and shader.</summary>
    public bool Draws(Material? mat, Texture? tex, Shader? shader) =>
        ReferenceEquals(mMaterial, mat) && ReferenceEquals(mTexture, tex) && ReferenceEquals(mShader, shader);

    /// <summary>Puts the draw call back into the pool; it draws nothing until reused.</summary>
    public static void Destroy(UIDrawCall? dc)
    {
        if (!dc)
            return;
        dc!.onRender = null;
        dc.widgets.Clear();
        dc.mLastPanel = dc.panel;
        dc.panel = null;
        mActiveList.Remove(dc);
        if (!mInactiveList.Contains(dc))
        {
            dc.gameObject.SetActive(false);
            mInactiveList.Add(dc);
        }
    }

    /// <summary>Destroys the objects of the pooled draw calls now, last first, and empties the pool.</summary>
    public static void ReleaseInactive()
    {
        for (int i = mInactiveList.Count - 1; i >= 0; i--)
        {
            UIDrawCall dc = mInactiveList[i];
            if (dc)
                DestroyImmediate(dc.gameObject);
        }
        mInactiveList.Clear();
    }

    /// <summary>Destroys every draw call, in use or pooled.</summary>
    public static void ReleaseAll()
    {
        for (int i = mActiveList.Count - 1; i >= 0; i--)
        {
            UIDrawCall dc = mActiveList[i];
            if (dc)
                DestroyImmediate(dc.gameObject);
        }
        mActiveList.Clear();
        ReleaseInactive();
    }

    /// <summary>Uploads the batched vertices to the mesh, as quads of four.</summary>
    public void UpdateGeometry()
    {
        int count = verts.Count;
        if (count == 0 || count != uvs.Count || count != cols.Count || count % 4 != 0)
        {
            if (mMesh)
                ClearMesh();
            return;
        }
        if (!mMesh)
            CreateMesh();
        else if (mMesh!.vertexCount != count)
            ClearMesh();
        Mesh mesh = mMesh!;
        // The mesh copies from the batch's lists into storage of its own, which it keeps between frames.
        mesh.SetVertices(verts);
        mesh.SetUVs(0, uvs);
        mesh.SetColors(cols);
        int indexCount = count / 4 * 6;
        if (mIndices.Count > indexCount)
        {
            mIndices.RemoveRange(indexCount, mIndices.Count - indexCount);
        }
        else
        {
            for (int v = mIndices.Count / 6 * 4; v < count; v += 4)
            {
                // Quads are bottom-left, top-left, top-right, bottom-right; both winding orders draw, culling is off.
                mIndices.Add(v);
                mIndices.Add(v + 1);
                mIndices.Add(v + 2);
                mIndices.Add(v + 2);
                mIndices.Add(v + 3);
                mIndices.Add(v);
            }
        }
        mesh.SetTriangles(mIndices, 0, true);
        if (mFilter)
            mFilter!.sharedMesh = mesh;
    }

    /// <summary>Follows the panel's place, clipping and order for this frame, then lets the widgets see the material.</summary>
    internal void Apply(Transform panelTransform, Clipping clipping, Vector4 clipRange, Vector4 clipArgs)
    {
        Transform t = transform;
        t.position = panelTransform.position;
        t.rotation = panelTransform.rotation;
        t.localScale = panelTransform.lossyScale;
        if (mClipping != clipping || !mDynamicMat)
        {
            mClipping = clipping;
            RebuildMaterial();
        }
        Material mat = mDynamicMat!;
        if (isClipped)
        {
            mat.SetVector(ClipRangeId, clipRange);
            mat.SetVector(ClipArgsId, clipArgs);
        }
        if (onRender != null)
            onRender(mat);
    }

    /// <summary>The shader clipped panels draw this call's shader with.</summary>
    public static Shader? ClippedShader(Shader? s)
    {
        // Asked at every material rebuild of a clipped panel; the name alone would make a string each time.
        if (s && sClipped.TryGetValue(s!, out Shader? known) && known)
            return known;
        string name = s ? s!.name : DefaultShaderName;
        if (name.EndsWith(ClipSuffix, StringComparison.Ordinal))
            return s;
        Shader? found = Shader.Find(name + ClipSuffix);
        if (found != null && s)
            sClipped[s!] = found;
        return found ?? s;
    }

    /// <summary>The clipping shader found for each shader (only those found: one registered later is still seen).</summary>
    private static readonly Dictionary<Shader, Shader> sClipped = new(ReferenceEqualityComparer.Instance);

    private void RebuildMaterial()
    {
        Shader? sh = mShader ? mShader : mMaterial ? mMaterial!.shader : Shader.Find(DefaultShaderName);
        if (isClipped)
            sh = ClippedShader(sh);
        sh ??= Shader.Find(DefaultShaderName)!;
        // A material of this call's that no longer fits is filled anew: the same values a new copy would get.
        Material? mat = mDynamicMat ? mDynamicMat : mOldMat ? mOldMat : null;
        mOldMat = null;
        if (mat == null)
        {
            mat = mMaterial ? new Material(mMaterial!) : new Material(sh!);
        }
        else
        {
            if (!sBlank)
                sBlank = new Material(sh!) { hideFlags = HideFlags.DontSave };
            mat.CopyPropertiesFromMaterial(mMaterial ? mMaterial! : sBlank!);
        }
        mat.shader = sh!;
        mat.name = TesselName(mMaterial ? mMaterial! : sh!);
        mat.hideFlags = HideFlags.DontSave;
        if (mTexture)
            mat.mainTexture = mTexture;
        mat.renderQueue = mRenderQueue;
        mDynamicMat = mat;
        if (mRenderer)
            mRenderer!.sharedMaterial = mat;
    }

    /// <summary>The name of a material made from the source; kept per source, as refills happen every frame.</summary>
    private static string TesselName(NimboEngine.Object source)
    {
        string baseName = source.name;
        if (sTesselNames.TryGetValue(source, out string? known) && IsTesselName(known, baseName))
            return known;
        string made = "[Tessel] " + baseName;
        sTesselNames.AddOrUpdate(source, made);
        return made;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<NimboEngine.Object, string> sTesselNames = new();

    private static bool IsTesselName(string name, string baseName) =>
        name.Length == 9 + baseName.Length && name.StartsWith("[Tessel] ", StringComparison.Ordinal) &&
        name.AsSpan(9).SequenceEqual(baseName);

    private void CreateMesh()
    {
        var mesh = new Mesh { hideFlags = HideFlags.DontSave };
        string panelName = panel ? panel!.name : "null";
        mesh.name = mMaterial ? "[Tessel] " + mMaterial!.name + " - " + panelName : "[Tessel] Mesh - " + panelName;
        mesh.MarkDynamic();
        mMesh = mesh;
        if (mFilter)
            mFilter!.sharedMesh = mesh;
    }

    private void ClearMesh()
    {
        bool handled = false;
        OnClearMesh(ref handled);
        if (!handled)
            mMesh!.Clear(true);
    }

    /// <summary>Lets an extension empty the mesh its own way (for instance by making a new one).</summary>
    partial void OnClearMesh(ref bool handled);

    private static UIDrawCall Take(string name)
    {
        while (mInactiveList.Count > 0)
        {
            UIDrawCall pooled = mInactiveList[mInactiveList.Count - 1];
            mInactiveList.RemoveAt(mInactiveList.Count - 1);
            if (!pooled)
                continue;
            pooled.gameObject.SetActive(true);
            pooled.gameObject.name = name;
            pooled.Reset(false);
            mActiveList.Add(pooled);
            return pooled;
        }
        var go = new GameObject(name) { hideFlags = HideFlags.DontSave };
        // Draw calls belong to panels, not to a scene: a scene change must not take them away underneath.
        DontDestroyOnLoad(go);
        UIDrawCall dc = go.AddComponent<UIDrawCall>();
        dc.mFilter = go.AddComponent<MeshFilter>();
        dc.mRenderer = go.AddComponent<MeshRenderer>();
        mActiveList.Add(dc);
        return dc;
    }

    /// <summary>Empties the call for reuse; its material stays when it goes on drawing with the same one.</summary>
    private void Reset(bool keepMaterial)
    {
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        widgets.Clear();
        onRender = null;
        depthStart = int.MaxValue;
        depthEnd = int.MinValue;
        widgetCount = 0;
        if (keepMaterial)
            return;
        mMaterial = null;
        mTexture = null;
        mShader = null;
        DropMaterial();
        mClipping = Clipping.None;
    }

    protected override void OnDestroy()
    {
        mActiveList.Remove(this);
        mInactiveList.Remove(this);
        if (mMesh)
            DestroyImmediate(mMesh);
        if (mDynamicMat)
            DestroyImmediate(mDynamicMat);
        if (mOldMat)
            DestroyImmediate(mOldMat);
    }

    /// <summary>The material no longer fits; it is kept to be filled anew rather than made again.</summary>
    private void DropMaterial()
    {
        if (mDynamicMat)
            mOldMat = mDynamicMat;
        mDynamicMat = null;
    }
}
