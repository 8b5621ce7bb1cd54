/*
 * Keeps a static table of scene materials, keyed by instance id, and swaps their shaders when a
 * fade begins or ends. Awake adds a scene's entries to the table and OnDestroy counts them out
 * again, while EnableFade, SetFadeColor and DisableFade walk whatever is registered at that
 * moment. The static InFade flag ties the two sides together: a scene that loads during a fade
 * takes the fade shaders at once, and one that unloads during it gives back materials no other
 * scene holds.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using NimboEngine;

namespace EditorSupport;

/// <summary>
/// Fades whole scenes to one colour: each taking part lists its materials with a fade shader for each. Scenes
/// loaded together may share materials, so the materials are registered in one table with reference counts;
/// the first registration's shader, queue and fade shader hold until the last scene listing them goes.
/// </summary>
public class SceneColorFade : OstraBehaviour
{
    [Serializable]
    public struct MaterialInfo
    {
        /// <summary>
        /// Key into Materials: entries with the same id, in one scene or several, share a single
        /// status and its count.
        /// </summary>
        public int InstsanceId;
        public Material? Material;
        public Shader? Replaced;
    }

    /// <summary>
    /// Snapshot taken at the first registration; later registrations of the same id change only
    /// RefCount.
    /// </summary>
    public class MaterialStatus
    {
        public int RefCount;
        public Material? Material;
        public int RenderQueue;
        public Shader? Original;
        public Shader? Replaced;
    }

    public const string FadeColorKeyName = "_FadeColor";
    public const string TerrainFadeColorKeyName = "_TerrainFadeColor";

    /// <summary>
    /// Zero means not looked up yet; the first Awake fills both ids, and ResetAllState leaves them
    /// as they are.
    /// </summary>
    public static int FadeColorKeyNameId;
    public static int TerrainFadeColorKeyNameId;
    public static Dictionary<int, MaterialStatus> Materials = new();

    public static bool InFade { get; private set; }
    public static Color FadeColor { get; private set; } = Color.white;
    public static int MaterialCount => Materials.Count;

    public MaterialInfo[]? SceneMaterials;
    public ShaderVariantCollection? ShaderCollection;

    static SceneColorFade() => ResetAllState();

    /// <summary>
    /// Drops the bookkeeping only; no shader is touched here, so materials keep the one they carry
    /// at the time.
    /// </summary>
    public static void ResetAllState()
    {
        Materials = new Dictionary<int, MaterialStatus>();
        InFade = false;
        FadeColor = Color.white;
    }

    public static void EnableFade()
    {
        if (InFade)
            return;
        InFade = true;
        foreach (MaterialStatus status in Materials.Values)
        {
            // Skips materials that are unset or already destroyed, which the engine's truth test
            // reports as false.
            if (!status.Material || !status.Replaced)
                continue;
            status.Material!.shader = status.Replaced!;
            // Written after the shader, so the queue recorded at registration holds whatever queue
            // the new shader brings.
            status.Material.renderQueue = status.RenderQueue;
        }
        Shader.SetGlobalColor(TerrainId, FadeColor);
    }

    /// <summary>
    /// Outside a fade the colour is only stored; EnableFade then passes it to the terrain, and
    /// materials registered during a fade receive it in Awake.
    /// </summary>
    public static void SetFadeColor(Color color)
    {
        FadeColor = color;
        if (!InFade)
            return;
        foreach (MaterialStatus status in Materials.Values)
        {
            if (status.Material)
                status.Material!.SetColor(FadeId, color);
        }
        Shader.SetGlobalColor(TerrainId, color);
    }

    /// <summary>
    /// Leaves FadeColor unchanged, so a later EnableFade starts from the last colour set; only the
    /// terrain's global colour returns to white.
    /// </summary>
    public static void DisableFade()
    {
        if (!InFade)
            return;
        foreach (MaterialStatus status in Materials.Values)
        {
            if (!status.Material || !status.Original)
                continue;
            status.Material!.shader = status.Original!;
            status.Material.renderQueue = status.RenderQueue;
        }
        Shader.SetGlobalColor(TerrainId, Color.white);
        InFade = false;
    }

    /// <summary>
    /// Looks the id up by name while it is still zero, since the static methods can be called
    /// before any instance has run Awake.
    /// </summary>
    private static int FadeId => FadeColorKeyNameId != 0 ? FadeColorKeyNameId : Shader.PropertyToID(FadeColorKeyName);

    private static int TerrainId => TerrainFadeColorKeyNameId != 0
        ? TerrainFadeColorKeyNameId
        : Shader.PropertyToID(TerrainFadeColorKeyName);

    protected override void Awake()
    {
        // Runs for the first instance only and gives the terrain colour a defined value, white
        // unless a fade is already on.
        if (FadeColorKeyNameId == 0)
        {
            FadeColorKeyNameId = Shader.PropertyToID(FadeColorKeyName);
            TerrainFadeColorKeyNameId = Shader.PropertyToID(TerrainFadeColorKeyName);
            Shader.SetGlobalColor(TerrainFadeColorKeyNameId, InFade ? FadeColor : Color.white);
        }

        if (ShaderCollection)
            ShaderCollection!.WarmUp();
        else
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "ShaderCollection 引用无效！{0}, {1}", gameObject.name, gameObject.scene.path), gameObject);

        if (SceneMaterials == null)
            return;
        foreach (MaterialInfo info in SceneMaterials)
        {
            if (!info.Material || !info.Replaced)
                continue;
            if (Materials.TryGetValue(info.InstsanceId, out MaterialStatus? known))
            {
                // If two scenes list id 7, the count goes 1, then 2; unloading one leaves 1 and
                // the entry stays, unloading the other gives 0 and removes it.
                known.RefCount++;
                continue;
            }
            Material material = info.Material!;
            // Must be filled before the swap below, otherwise Original would record the fade
            // shader and the material could not be restored.
            var status = new MaterialStatus
            {
                RefCount = 1,
                Material = material,
                RenderQueue = material.renderQueue,
                Original = material.shader,
                Replaced = info.Replaced,
            };
            Materials.Add(info.InstsanceId, status);
            if (InFade)
            {
                material.shader = info.Replaced!;
                material.renderQueue = status.RenderQueue;
                material.SetColor(FadeColorKeyNameId, FadeColor);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (SceneMaterials == null)
            return;
        foreach (MaterialInfo info in SceneMaterials)
        {
            if (!Materials.TryGetValue(info.InstsanceId, out MaterialStatus? status))
                continue;
            if (--status.RefCount > 0)
                continue;
            Materials.Remove(info.InstsanceId);
            // Restores here because the entry has just left the table, where DisableFade would no
            // longer find it.
            if (InFade && status.Material && status.Original)
            {
                status.Material!.shader = status.Original!;
                status.Material.renderQueue = status.RenderQueue;
            }
        }
    }
}
