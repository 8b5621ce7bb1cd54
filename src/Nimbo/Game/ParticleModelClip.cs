using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// Makes the particle and mesh renderers below a clipping UI panel clip to it: the panel's rectangle in the UI
/// camera's viewport goes to their materials as "_PanelCenterAndSize" (centre, then 2 / size).
/// </summary>
public sealed class ParticleModelClip : OstraBehaviour
{
    // Particle renderers belong to the particle system; they are found by type name so that clipping needs
    // nothing else of it.
    private static readonly Type? ParticleRendererType = Type.GetType("NimboEngine.ParticleSystemRenderer, NimboEngine");

    public Camera? uiCamera;
    public UIPanel? m_panel;
    public int m_panelCenterAndSize;
    public Vector3 offset;
    public int layer;
    public Vector4 panelCenterAndSize;

    private readonly List<Renderer> renderers = new();

    protected override void Start()
    {
        m_panelCenterAndSize = Shader.PropertyToID("_PanelCenterAndSize");
        m_panel = GetComponent<UIPanel>();
    }

    protected override void LateUpdate() => UpdateClip();

    public void UpdateClip()
    {
        if (!m_panel || m_panel!.clipping == UIDrawCall.Clipping.None)
            return;
        UICamera? ui = UICamera.FindCameraForLayer(gameObject.layer);
        uiCamera = ui ? ui!.cachedCamera : null;
        if (uiCamera != null)
        {
            Vector3[] corners = m_panel.worldCorners;
            Vector3 a = uiCamera.WorldToViewportPoint(corners[0] + offset);
            Vector3 b = uiCamera.WorldToViewportPoint(corners[2] + offset);
            Vector3 centre = (a + b) * 0.5f;
            if (b.x - a.x < float.Epsilon || b.y - a.y < float.Epsilon)
            {
                Debug.LogError("长度或者宽度为0");
                return;
            }
            panelCenterAndSize = new Vector4(centre.x, centre.y, 2f / (b.x - a.x), 2f / (b.y - a.y));
        }
        if (uiCamera is null)
            return;
        renderers.Clear();
        if (ParticleRendererType != null)
            foreach (Component c in GetComponentsInChildren(ParticleRendererType, false))
                renderers.Add((Renderer)c);
        renderers.AddRange(GetComponentsInChildren<MeshRenderer>(false));
        foreach (Renderer r in renderers)
        {
            Material? mat = r.material;
            mat?.SetVector(m_panelCenterAndSize, panelCenterAndSize);
        }
    }
}
