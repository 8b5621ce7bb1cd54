using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using NimboEngine;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

/// <summary>
/// Small scene utilities for scripts: searches by name, reuse of pooled child objects, rebinding of skinned
/// meshes, directions from angles, device description texts and the version test.
/// </summary>
public partial class NimboHelper
{
    /// <summary>Said when a slot is asked of a parent that has no child to reuse or copy; the parent's name follows.</summary>
    public const string NoChildMessage = "没有可复制的子节点：";

    /// <summary>Emptied again whenever an animated hierarchy is handed back to the scripts.</summary>
    public static List<string> transNames = new();

    /// <summary>
    /// The first descendant of <paramref name="trans"/> named <paramref name="name"/>, depth first in child order; the
    /// start itself is never compared. A miss gives null and is logged unless <paramref name="notCheck"/>.
    /// </summary>
    public static Transform? FindTransformRecursively(Transform trans, string name, bool notCheck)
    {
        ArgumentNullException.ThrowIfNull(trans);
        ArgumentNullException.ThrowIfNull(name);
        Transform? found = SearchBelow(trans, name);
        if (found is null && !notCheck)
            Debug.LogError(trans.name + "中不存在子节点:" + name, trans.gameObject);
        return found;
    }

    public static GameObject? FindObjectRecursively(GameObject go, string name, bool notCheck)
    {
        ArgumentNullException.ThrowIfNull(go);
        Transform? found = FindTransformRecursively(go.transform, name, notCheck);
        return found is null ? null : found.gameObject;
    }

    private static Transform? SearchBelow(Transform trans, string name)
    {
        int count = trans.childCount;
        for (int i = 0; i < count; i++)
        {
            Transform child = trans.GetChild(i);
            if (string.Equals(child.name, name, StringComparison.Ordinal))
                return child;
            Transform? deeper = SearchBelow(child, name);
            if (deeper is not null)
                return deeper;
        }
        return null;
    }

    /// <summary>
    /// The first switched-off child of <paramref name="parent"/>, switched on, or else a copy of its first child;
    /// either way named after <paramref name="indexName"/> and reset to the parent's origin at scale one.
    /// </summary>
    public static GameObject GetOneSlot(GameObject parent, int indexName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Transform holder = parent.transform;
        int count = holder.childCount;
        if (count == 0)
            throw new InvalidOperationException(NoChildMessage + parent.name);
        string slotName = SlotName(indexName);
        for (int i = 0; i < count; i++)
        {
            GameObject child = holder.GetChild(i).gameObject;
            if (!child.activeSelf)
                return TakeSlot(child, slotName);
        }
        return PlaceCopy(holder.GetChild(0).gameObject, holder, slotName);
    }

    /// <summary>
    /// Like <see cref="GetOneSlot"/>, but reuses only switched-off children whose names end with the template's name,
    /// copies the template otherwise, and appends the template's name to the slot's name. A template that is no longer
    /// live gives its name still, and the parent's first child is copied in its place.
    /// </summary>
    public static GameObject GetOneSlotByPrefab(GameObject parent, int indexName, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parent);
        string templateName = template.name;
        Transform holder = parent.transform;
        string slotName = SlotName(indexName) + templateName;
        int count = holder.childCount;
        for (int i = 0; i < count; i++)
        {
            GameObject child = holder.GetChild(i).gameObject;
            if (!child.activeSelf && child.name.EndsWith(templateName, StringComparison.Ordinal))
                return TakeSlot(child, slotName);
        }
        GameObject original = template;
        if (!original)
        {
            if (count == 0)
                throw new InvalidOperationException(NoChildMessage + parent.name);
            original = holder.GetChild(0).gameObject;
        }
        return PlaceCopy(original, holder, slotName);
    }

    private static string SlotName(int indexName) =>
        indexName != 0
            ? indexName.ToString("000", CultureInfo.InvariantCulture)
            : Time.frameCount.ToString(CultureInfo.InvariantCulture);

    private static GameObject TakeSlot(GameObject slot, string slotName)
    {
        slot.name = slotName;
        slot.SetActive(true);
        ResetPlacement(slot.transform);
        return slot;
    }

    private static GameObject PlaceCopy(GameObject original, Transform holder, string slotName)
    {
        GameObject copy = Object.Instantiate(original);
        copy.name = slotName;
        copy.transform.SetParent(holder, true);
        ResetPlacement(copy.transform);
        return copy;
    }

    private static void ResetPlacement(Transform t)
    {
        t.localPosition = Vector3.zero;
        t.localScale = Vector3.one;
    }

    /// <summary>The size of the widget bounds of <paramref name="trans"/> in its own space; zero when it holds no widget.</summary>
    public static Vector3 CalculateRelativeWidgetBounds(Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        return TesselMath.CalculateRelativeWidgetBounds(trans, (IList<string>?)null).size;
    }

    /// <summary>Hands the animated object's bones back as scene transforms, then calls <paramref name="handle"/>.</summary>
    public static void HandlesAnimtorOptimize(GameObject animtorObj, Action handle)
    {
        ArgumentNullException.ThrowIfNull(animtorObj);
        ArgumentNullException.ThrowIfNull(handle);
        transNames.Clear();
        AnimatorUtility.DeoptimizeTransformHierarchy(animtorObj);
        handle();
    }

    /// <summary>The names of every descendant of <paramref name="root"/> as paths below it, pre-order, each after
    /// <paramref name="prefix"/>.</summary>
    public static void GetAllChildReleateName(Transform root, string prefix, ref List<string> nameList)
    {
        ArgumentNullException.ThrowIfNull(root);
        nameList ??= new List<string>();
        AddChildNames(root, prefix ?? string.Empty, nameList);
    }

    private static void AddChildNames(Transform parent, string prefix, List<string> nameList)
    {
        int count = parent.childCount;
        for (int i = 0; i < count; i++)
        {
            Transform child = parent.GetChild(i);
            string path = prefix + child.name;
            nameList.Add(path);
            AddChildNames(child, path + "/", nameList);
        }
    }

    /// <summary>
    /// Rebinds each bone of the renderer to the transform of the same name under <paramref name="root"/> (root
    /// included, inactive objects left out); where several share the name the last in the engine's order wins.
    /// </summary>
    public static void ReplaceSkinRenderBone(Transform root, SkinnedMeshRenderer? skinMeshRender)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!skinMeshRender)
        {
            Debug.LogError(root.name + "没有SkinMeshRender组件");
            return;
        }
        SkinnedMeshRenderer renderer = skinMeshRender!;
        renderer.updateWhenOffscreen = true;
        Transform[] candidates = root.GetComponentsInChildren<Transform>();
        Transform?[] bones = renderer.bones;
        for (int i = 0; i < bones.Length; i++)
        {
            Transform? bone = bones[i];
            // A bone that is gone has no name to look for; it stays empty rather than failing the whole rebinding.
            if (bone is null)
                continue;
            string boneName = bone.name;
            bool found = false;
            foreach (Transform candidate in candidates)
            {
                if (string.Equals(candidate.name, boneName, StringComparison.Ordinal))
                {
                    bones[i] = candidate;
                    found = true;
                }
            }
            if (!found)
                Debug.Log("notfind" + boneName);
        }
        renderer.bones = bones;
    }

    /// <summary>
    /// A new object under <paramref name="root"/> placed and drawn like <paramref name="sample"/>, with no bones yet
    /// (<see cref="ReplaceSkinRenderBone"/> binds them) and no shadows received.
    /// </summary>
    public static GameObject AddSkinRender(GameObject root, SkinnedMeshRenderer sample, int layer)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!sample)
            throw new ArgumentNullException(nameof(sample));
        var go = new GameObject(sample.name);
        go.layer = layer;
        go.tag = sample.tag;
        Transform from = sample.transform;
        Transform to = go.transform;
        to.SetParent(root.transform);
        to.localPosition = from.localPosition;
        to.localRotation = from.localRotation;
        to.localScale = from.localScale;
        SkinnedMeshRenderer copy = go.AddComponent<SkinnedMeshRenderer>();
        copy.localBounds = sample.localBounds;
        copy.quality = sample.quality;
        copy.sharedMesh = sample.sharedMesh;
        copy.skinnedMotionVectors = sample.skinnedMotionVectors;
        copy.updateWhenOffscreen = sample.updateWhenOffscreen;
        copy.sharedMaterials = sample.sharedMaterials;
        copy.receiveShadows = false;
        return go;
    }

    /// <summary>The unit direction for a horizontal angle from the forward axis and a vertical angle above the
    /// horizon, both in degrees.</summary>
    public static Vector3 GetDirFromAngle(float h_angle, float v_angle)
    {
        float h = h_angle * Mathf.Deg2Rad;
        float v = v_angle * Mathf.Deg2Rad;
        float cosV = Mathf.Cos(v);
        return Vector3.Normalize(new Vector3(Mathf.Sin(h) * cosV, Mathf.Sin(v), Mathf.Cos(h) * cosV));
    }

    /// <summary>The first active object carrying <paramref name="tag"/> whose name is <paramref name="name"/>; a tag
    /// the engine does not define is an error.</summary>
    public static GameObject? FindGameObjectByTag(string tag, string name)
    {
        foreach (GameObject go in GameObject.FindGameObjectsWithTag(tag))
        {
            if (string.Equals(go.name, name, StringComparison.Ordinal))
                return go;
        }
        return null;
    }

    public static string GetAnrdoidMemInfo() => ReadLinesText("/proc/meminfo");

    public static string GetAndroidCpuInfo() => ReadLinesText("/proc/cpuinfo");

    /// <summary>Every line of the file, each ended by a line feed; "" when the file is missing or unreadable.</summary>
    internal static string ReadLinesText(string path)
    {
        try
        {
            if (!File.Exists(path))
                return string.Empty;
            var text = new StringBuilder();
            foreach (string line in File.ReadLines(path))
                text.Append(line).Append('\n');
            return text.ToString();
        }
        catch (Exception)
        {
            // A description text is only ever informative: no failure of reading it may reach a script.
            return string.Empty;
        }
    }

    /// <summary>
    /// Whether the application's version is at most <paramref name="formal_version"/>, both read as dotted versions
    /// of two to four parts; a missing part counts below any present one. A text that is no version is an error.
    /// </summary>
    public static bool IsFormalVersion(string formal_version)
    {
        ArgumentNullException.ThrowIfNull(formal_version);
        return Version.Parse(Application.version) <= Version.Parse(formal_version);
    }
}
