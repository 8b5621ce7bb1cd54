/*
 * Swaps materials and property blocks on a set of renderers and keeps what is needed to put them
 * back. RecordRenderers must come first; the first material operation then saves the current
 * material arrays in _OriginalMaterials. SwitchShader builds a second set, SharedMaterials, which
 * from then on is the base that overlap and replace operations start from and return to. MatMode
 * and the two flags tell which changes are in force, and the clear methods go by them. OnStopAll,
 * run by the resource's stop event and on destruction, restores the originals and gives the lists
 * and pooled materials back.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Misc.Pool;
using NimboEngine;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

namespace Lua4Nimbo;

/// <summary>
/// Changes how a resource's renderers look for a while: every material switched to a pooled variant shader, one
/// extra overlap material, the shader or the material of every renderer replaced, or a property block. Every change
/// is undone by the clear operations, when the resource is stopped for recycling and when the component goes.
/// The renderers to work on are recorded first, and again after each stop.
/// </summary>
public sealed class MaterialEffect : OstraBehaviour
{
    public const string HiddenShaderPrefix = "Hidden/";

    public enum MaterialMode
    {
        None = 0,
        ReplaceShader = 1,
        ReplaceMaterial = 2,
    }

    public struct RendererInfo
    {
        /// <summary>
        /// May be destroyed while recorded, so it is tested before materials are assigned to it.
        /// </summary>
        public Renderer Renderer;
        public Material?[] Materials;
    }

    /// <summary>
    /// Shared by all components and created on first use; it must stay empty, since assigning it is
    /// how a block is cleared.
    /// </summary>
    private static MaterialPropertyBlock? _EmptyBlock;

    private static MaterialPropertyBlock EmptyBlock => _EmptyBlock ??= new MaterialPropertyBlock();

    public GameObjectRes? GameObjectRes;
    public List<Renderer>? Renderers;
    /// <summary>
    /// The arrays found before this component changed anything; null until a material operation
    /// needs them.
    /// </summary>
    public List<RendererInfo>? _OriginalMaterials;
    /// <summary>
    /// Pooled materials, one reference held per filled slot until FreeAll; not null means a shader
    /// switch is in force.
    /// </summary>
    public List<RendererInfo>? SharedMaterials;
    public bool InPropertyBlock;
    public bool InOverlapMaterial;
    /// <summary>
    /// Base arrays with one slot added at the end. Kept after the overlap is cleared, so that
    /// setting it again only changes that slot.
    /// </summary>
    public List<RendererInfo>? OverlapMaterials;
    public MaterialMode MatMode;

    /// <summary>
    /// Set only when subscribed, and kept so that OnDestroy removes the same delegate.
    /// </summary>
    private Action? stopHandler;

    public static MaterialEffect Bind(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        MaterialEffect? e = go.GetComponent<MaterialEffect>();
        return e ? e! : go.AddComponent<MaterialEffect>();
    }

    protected override void Awake()
    {
        GameObjectRes = GetComponent<GameObjectRes>();
        // Without a resource on the object there is no stop event, and the final undo comes from
        // OnDestroy alone.
        if (GameObjectRes)
        {
            stopHandler = OnStopAll;
            GameObjectRes!.StopAllEvent += stopHandler;
        }
    }

    // Going away undoes every change, as a stop of the resource does, so no copy is left behind on a renderer.
    protected override void OnDestroy()
    {
        if (stopHandler != null && GameObjectRes)
            GameObjectRes!.StopAllEvent -= stopHandler;
        stopHandler = null;
        OnStopAll();
    }

    /// <summary>
    /// Guards the operations: it throws until RecordRenderers has run, and again after a stop.
    /// </summary>
    private List<Renderer> Recorded =>
        Renderers ?? throw new InvalidOperationException("状态无效！未记录renderer：" + gameObject.name);

    /// <summary>The arrays the operations start from: the switched ones while a switch is in force.</summary>
    private List<RendererInfo> BaseArrays
    {
        get
        {
            _ = Recorded;
            if (SharedMaterials != null)
                return SharedMaterials;
            // Saves the originals on first need; later calls find them and return at once.
            RecordMaterials();
            return _OriginalMaterials!;
        }
    }

    public void RecordRenderers(StringId tag)
    {
        // A second recording is refused until a stop has freed the first, since the saved arrays
        // belong to the recorded renderers.
        if (Renderers != null)
            throw new InvalidOperationException("状态重复！");
        List<Renderer> list = Pool<Renderer>.List.New();
        gameObject.GetComponentsInChildren(true, list);
        // Goes backwards so that a removal does not shift the entries still to be tested.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].gameObject.tag != tag.Value)
                list.RemoveAt(i);
        }
        // With no renderer of that tag, one is taken whatever its tag, skinned before plain mesh,
        // inactive objects included. If there is none either, the list stays empty but recorded,
        // and later operations do nothing instead of throwing.
        if (list.Count == 0)
        {
            Renderer? fallback = gameObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
            if (!fallback)
                fallback = gameObject.GetComponentInChildren<MeshRenderer>(true);
            if (fallback)
                list.Add(fallback!);
            else
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "不存在有效renderer！{0}", gameObject.name), gameObject);
        }
        Renderers = list;
    }

    private void RecordMaterials()
    {
        // Saving again after a change would record the changed materials as the originals.
        if (_OriginalMaterials != null)
            return;
        List<Renderer> renderers = Recorded;
        _OriginalMaterials = Pool<RendererInfo>.List.New(renderers.Count);
        foreach (Renderer r in renderers)
            _OriginalMaterials.Add(new RendererInfo { Renderer = r, Materials = r.sharedMaterials });
    }

    /// <summary>
    /// Has no clear method of its own: Clear leaves the switch in place, and only a stop or
    /// destruction undoes it.
    /// </summary>
    public void SwitchShader(Material?[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (SharedMaterials != null)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "状态重复！{0}", gameObject.name));
        _ = Recorded;
        RecordMaterials();
        SharedMaterials = Pool<RendererInfo>.List.New(_OriginalMaterials!.Count);
        foreach (RendererInfo entry in _OriginalMaterials)
        {
            var switched = new Material?[entry.Materials.Length];
            for (int slot = 0; slot < switched.Length; slot++)
            {
                Material? mat = entry.Materials[slot];
                // An empty slot stays empty at its index, so the other materials keep their
                // places.
                if (!mat)
                    continue;
                Material? sample = MatchingSample(mat!.shader.name, samples);
                // A material without a matching sample also goes through the pool, so FreeAll can
                // release the filled slots alike.
                switched[slot] = sample != null ? MaterialPool.Get(mat, sample.shader, sample.renderQueue) : MaterialPool.Get(mat);
            }
            SharedMaterials.Add(new RendererInfo { Renderer = entry.Renderer, Materials = switched });
            if (entry.Renderer)
                entry.Renderer.sharedMaterials = switched;
        }
    }

    /// <summary>The first sample whose shader name (out of the hidden folder) starts with the given shader name.</summary>
    private static Material? MatchingSample(string shaderName, Material?[] samples)
    {
        // Order matters, as a prefix is enough. For the shader "Toon/Body", a sample
        // "Hidden/Toon/BodyFade" is cut to "Toon/BodyFade" and matches, even if a closer name
        // comes later.
        foreach (Material? sample in samples)
        {
            if (!sample)
                continue;
            string name = sample!.shader.name;
            if (name.StartsWith(HiddenShaderPrefix, StringComparison.Ordinal))
                name = name.Substring(HiddenShaderPrefix.Length);
            if (name.StartsWith(shaderName, StringComparison.Ordinal))
                return sample;
        }
        return null;
    }

    public void SetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        foreach (Renderer r in Recorded)
        {
            if (r)
                r.SetPropertyBlock(block);
        }
        // An empty block counts as none, so ClearPropertyBlock resets the flag through this same
        // path.
        InPropertyBlock = !block.isEmpty;
    }

    public void ClearPropertyBlock() => SetPropertyBlock(EmptyBlock);

    private void RequireNoMode()
    {
        // The two replace modes exclude each other, and the overlap can be neither set nor cleared
        // during one.
        if (MatMode != MaterialMode.None)
            throw new InvalidOperationException("状态无效！" + MatMode);
    }

    public void SetOverlapMaterial(Material mat)
    {
        RequireNoMode();
        if (OverlapMaterials == null)
        {
            List<RendererInfo> bases = BaseArrays;
            OverlapMaterials = Pool<RendererInfo>.List.New(bases.Count);
            foreach (RendererInfo entry in bases)
            {
                // Two base materials give an array of three, with the overlap material at index 2;
                // the base array itself is left unchanged.
                var longer = new Material?[entry.Materials.Length + 1];
                Array.Copy(entry.Materials, longer, entry.Materials.Length);
                OverlapMaterials.Add(new RendererInfo { Renderer = entry.Renderer, Materials = longer });
            }
        }
        foreach (RendererInfo entry in OverlapMaterials)
        {
            entry.Materials[^1] = mat;
            if (entry.Renderer)
                entry.Renderer.sharedMaterials = entry.Materials;
        }
        InOverlapMaterial = true;
    }

    public void ClearOverlapMaterial()
    {
        RequireNoMode();
        ApplyBaseArrays();
        InOverlapMaterial = false;
    }

    public void SetReplaceShader(Material mat)
    {
        RequireNoMode();
        ArgumentNullException.ThrowIfNull(mat);
        // Taken before the mode is set, so that a throw for missing renderers leaves the mode at
        // None.
        List<RendererInfo> bases = BaseArrays;
        MatMode = MaterialMode.ReplaceShader;
        foreach (RendererInfo entry in bases)
        {
            if (!entry.Renderer)
                continue;
            if (entry.Materials.Length == 0 || !entry.Materials[0])
            {
                // Nothing to copy; an empty slot also keeps the clearing from destroying a material it does not own.
                entry.Renderer.sharedMaterials = new Material?[] { null };
                continue;
            }
            // Only the first material is copied, and only the shader comes from mat. The copy
            // belongs to this component, which must destroy it.
            Material copy = Object.Instantiate(entry.Materials[0]!);
            copy.shader = mat.shader;
            entry.Renderer.sharedMaterials = new Material?[] { copy };
        }
    }

    public void ClearReplaceShader()
    {
        if (MatMode != MaterialMode.ReplaceShader)
            throw new InvalidOperationException("状态无效！" + MatMode);
        MatMode = MaterialMode.None;
        // Must come before the base arrays return: the copies are found through the renderers, and
        // afterwards the same search would destroy base materials.
        DestroyReplacedCopies(BaseArrays);
        ApplyBaseArrays();
    }

    public void SetReplaceMaterial(Material mat)
    {
        RequireNoMode();
        List<RendererInfo> bases = BaseArrays;
        MatMode = MaterialMode.ReplaceMaterial;
        foreach (RendererInfo entry in bases)
        {
            // The given material is assigned itself, not a copy, so clearing this mode destroys
            // nothing.
            if (entry.Renderer)
                entry.Renderer.sharedMaterials = new Material?[] { mat };
        }
    }

    public void ClearReplaceMaterial()
    {
        if (MatMode != MaterialMode.ReplaceMaterial)
            throw new InvalidOperationException("状态无效！" + MatMode);
        MatMode = MaterialMode.None;
        ApplyBaseArrays();
    }

    /// <summary>Undoes the replace mode in force, or else the overlap, then a non-empty property block.</summary>
    public void Clear()
    {
        // The replace mode is looked at first because ClearOverlapMaterial throws while one is in
        // force.
        switch (MatMode)
        {
            case MaterialMode.ReplaceMaterial:
                ClearReplaceMaterial();
                break;
            case MaterialMode.ReplaceShader:
                ClearReplaceShader();
                break;
            default:
                if (InOverlapMaterial)
                    ClearOverlapMaterial();
                break;
        }
        if (InPropertyBlock)
            ClearPropertyBlock();
    }

    /// <summary>
    /// Returns to the switched materials while a switch is in force, not to the originals.
    /// </summary>
    private void ApplyBaseArrays()
    {
        foreach (RendererInfo entry in BaseArrays)
        {
            if (entry.Renderer)
                entry.Renderer.sharedMaterials = entry.Materials;
        }
    }

    private static void DestroyReplacedCopies(List<RendererInfo> bases)
    {
        foreach (RendererInfo entry in bases)
        {
            // Valid only in ReplaceShader mode, when the first slot holds a copy or null; null is
            // skipped.
            if (entry.Renderer && entry.Renderer.sharedMaterial is { } copy)
                Object.Destroy(copy);
        }
    }

    /// <summary>The resource was stopped: every change goes, and the renderers must be recorded again.</summary>
    private void OnStopAll()
    {
        // Reads the fields directly, because a stop can come with nothing recorded, where Recorded
        // and BaseArrays would throw.
        if (InPropertyBlock && Renderers != null)
        {
            foreach (Renderer r in Renderers)
            {
                if (r)
                    r.SetPropertyBlock(EmptyBlock);
            }
        }
        InPropertyBlock = false;
        // The copies go while the renderers still hold them, before the originals are put back.
        if (MatMode == MaterialMode.ReplaceShader)
            DestroyReplacedCopies(SharedMaterials ?? _OriginalMaterials ?? new List<RendererInfo>());
        if (_OriginalMaterials != null && (InOverlapMaterial || MatMode != MaterialMode.None))
            RestoreOriginals();
        InOverlapMaterial = false;
        MatMode = MaterialMode.None;
        FreeAll();
    }

    private void RestoreOriginals()
    {
        foreach (RendererInfo entry in _OriginalMaterials!)
        {
            if (entry.Renderer)
                entry.Renderer.sharedMaterials = entry.Materials;
        }
    }

    private void FreeAll()
    {
        // Releases no material: the base slots are accounted for by the other lists, and the last
        // one came from the caller.
        if (OverlapMaterials != null)
            Pool<RendererInfo>.List.Free(ref OverlapMaterials);
        if (SharedMaterials != null)
        {
            foreach (RendererInfo entry in SharedMaterials)
            {
                foreach (Material? m in entry.Materials)
                {
                    // A plain reference test, so that a material already destroyed still gives its
                    // pool reference back.
                    if (m is not null)
                        MaterialPool.ReleaseRef(m);
                }
            }
            Pool<RendererInfo>.List.Free(ref SharedMaterials);
            // Covers a switch with no overlap or replace mode on top, which OnStopAll did not
            // restore; it needs the originals before they are freed below.
            if (_OriginalMaterials != null)
                RestoreOriginals();
        }
        if (_OriginalMaterials != null)
            Pool<RendererInfo>.List.Free(ref _OriginalMaterials);
        if (Renderers != null)
            Pool<Renderer>.List.Free(ref Renderers);
    }
}
