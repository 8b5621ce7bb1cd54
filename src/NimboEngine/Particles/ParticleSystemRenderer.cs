using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Draws the particles of the system on the same object as quads that face the viewing camera (the main camera,
/// or else the first camera that draws), each the particle's size, turned by its rotation and coloured by its
/// colour. The quads are rebuilt once per drawn frame into a mesh in the object's local space, which the render
/// pipeline draws like any other mesh. Without a material of its own it uses a shared transparent one.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private static Material? defaultMaterial;

    [NonSerialized] private Mesh? quads;
    [NonSerialized] private ParticleSystem? system;
    [NonSerialized] private int builtFrame = -1;
    [NonSerialized] private readonly List<Vector3> vertices = new();
    [NonSerialized] private readonly List<Vector2> uvs = new();
    [NonSerialized] private readonly List<Color> colors = new();
    [NonSerialized] private readonly List<int> indices = new();

    public ParticleSystemRenderMode renderMode { get; set; } = ParticleSystemRenderMode.Billboard;

    public float minParticleSize { get; set; }

    public float maxParticleSize { get; set; } = 0.5f;

    [NonSerialized] private bool usesDefault;

    internal static Material DefaultMaterial
    {
        get
        {
            if (!defaultMaterial)
                defaultMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!) { name = "Particles-Default", hideFlags = HideFlags.DontSave };
            return defaultMaterial!;
        }
    }

    internal override Mesh? RenderMesh
    {
        get
        {
            // A world reset destroys the shared default; a renderer that used it takes the new one.
            if (MaterialsView.Length == 0 || (usesDefault && !sharedMaterial))
            {
                sharedMaterial = DefaultMaterial;
                usesDefault = true;
            }
            int frame = Rendering.RenderPipeline.FrameCounter;
            if (builtFrame != frame || quads is null)
            {
                builtFrame = frame;
                Build();
            }
            return quads;
        }
    }

    private void Build()
    {
        quads ??= NewMesh();
        quads.Clear();
        if (!system)
            system = GetComponent<ParticleSystem>();
        if (!system || renderMode == ParticleSystemRenderMode.None)
            return;
        Camera? cam = Camera.main;
        if (cam is null)
        {
            Camera[] all = Camera.allCameras;
            cam = all.Length > 0 ? all[^1] : null;
        }
        Transform t = transform;
        Matrix4x4 toLocal = t.worldToLocalMatrix;
        bool world = system!.main.simulationSpace == ParticleSystemSimulationSpace.World;
        Vector3 right = cam ? cam!.transform.right : new Vector3(1f, 0f, 0f);
        Vector3 up = cam ? cam!.transform.up : new Vector3(0f, 1f, 0f);
        if (renderMode == ParticleSystemRenderMode.HorizontalBillboard)
        {
            right = new Vector3(1f, 0f, 0f);
            up = new Vector3(0f, 0f, 1f);
        }
        vertices.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        foreach (Particle p in system.Live)
        {
            Vector3 centre = world ? p.position : t.TransformPoint(p.position);
            float half = 0.5f * p.startSize;
            float a = p.rotation * Mathf.Deg2Rad;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            Vector3 r = (right * c + up * s) * half, u = (up * c - right * s) * half;
            Color colour = p.startColor;
            int b = vertices.Count;
            vertices.Add(toLocal.MultiplyPoint3x4(centre - r - u));
            vertices.Add(toLocal.MultiplyPoint3x4(centre - r + u));
            vertices.Add(toLocal.MultiplyPoint3x4(centre + r + u));
            vertices.Add(toLocal.MultiplyPoint3x4(centre + r - u));
            uvs.Add(new Vector2(0f, 0f));
            uvs.Add(new Vector2(0f, 1f));
            uvs.Add(new Vector2(1f, 1f));
            uvs.Add(new Vector2(1f, 0f));
            for (int k = 0; k < 4; k++)
                colors.Add(colour);
            // Both windings, so a quad shows whichever way round the view is.
            indices.Add(b);
            indices.Add(b + 1);
            indices.Add(b + 2);
            indices.Add(b);
            indices.Add(b + 2);
            indices.Add(b + 3);
            indices.Add(b);
            indices.Add(b + 2);
            indices.Add(b + 1);
            indices.Add(b);
            indices.Add(b + 3);
            indices.Add(b + 2);
        }
        if (vertices.Count == 0)
            return;
        quads.SetVertices(vertices);
        quads.SetUVs(0, uvs);
        quads.SetColors(colors);
        quads.SetTriangles(indices, 0);
    }

    // A renderer added after its system makes its room when it wakes.
    internal override void OnEngineAwake()
    {
        base.OnEngineAwake();
        if (TryGetComponent(out ParticleSystem? particles))
            Reserve(particles!.MostParticles());
    }

    /// <summary>
    /// Makes room for the quads of <paramref name="particles"/> particles in the lists a frame's quads are built
    /// in and in the mesh they go to, so that an effect's first play builds them without new storage.
    /// </summary>
    internal void Reserve(int particles)
    {
        vertices.EnsureCapacity(4 * particles);
        uvs.EnsureCapacity(4 * particles);
        colors.EnsureCapacity(4 * particles);
        indices.EnsureCapacity(12 * particles);
        quads ??= NewMesh();
        quads.Reserve(4 * particles, 12 * particles);
    }

    private static Mesh NewMesh()
    {
        var m = new Mesh { name = "ParticleQuads", hideFlags = HideFlags.DontSave };
        m.MarkDynamic();
        return m;
    }

    internal override void OnEngineDestroy()
    {
        if (quads is not null)
            DestroyImmediate(quads);
        quads = null;
        base.OnEngineDestroy();
    }
}
