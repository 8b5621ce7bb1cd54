using System;
using System.Collections.Generic;

namespace NimboEngine.Rendering;

/// <summary>
/// The engine's render phase: gathers the frame's cameras and, for each, the renderers it sees, and hands them
/// to <see cref="backend"/>. With no back end set the phase only keeps its bookkeeping (frame numbers, the pool
/// of temporary render textures), so headless runs that draw nothing pay nothing for it.
/// </summary>
public static class RenderPipeline
{
    private static readonly RenderFrame Frame = new();
    private static readonly RenderFrame SingleFrame = new();
    private static readonly List<CameraView> ViewPool = new();
    private static readonly CameraView SingleView = new();
    private static readonly List<Camera> CameraScratch = new();
    private static readonly Vector4[] FrustumPlanes = new Vector4[6];
    private static bool rendering;

    // A camera drawn from a drawing callback of another (a mirror's reflection) is built while the outer frame is
    // still being built, so every level of nesting has its own frame, view and lists.
    private static readonly List<NestedLevel> Nested = new();
    private static int buildDepth;

    // Where copies asked for during a camera's callbacks go: before or after that camera's draws.
    private static CameraView? recordingView;
    private static bool recordingAfterDraws;

    private static readonly HashSet<Renderer> VisibleLastFrame = new();
    private static readonly List<Renderer> VisibilityScratch = new();
    private static readonly List<Component> CallbackScratch = new();

    private sealed class NestedLevel
    {
        public readonly RenderFrame Frame = new();
        public readonly CameraView View = new();
        public readonly List<Camera> Cameras = new();
        public readonly List<Renderer> Renderers = new();
    }

    /// <summary>
    /// The back end frames go to: the renderer of the installed <see cref="PlatformServices"/>; null draws nothing,
    /// and then the engine's frame has no render phase.
    /// </summary>
    public static IRenderBackend? backend => PlatformServices.Current.Renderer;

    /// <summary>Number of the render phase that ran last (0 before the first).</summary>
    internal static int FrameCounter { get; private set; }

    /// <summary>Runs the render phase of one engine frame.</summary>
    public static void RenderFrame()
    {
        FrameCounter++;
        RenderTexture.AgeTemporaryPool(FrameCounter);
        TrailRenderer.SampleAll(Time.time);
        IRenderBackend? target = backend;
        if (target is null || rendering)
            return;

        Frame.isSingleCamera = false;
        CameraScratch.Clear();
        CollectCameras(CameraScratch);
        Build(Frame, CameraScratch, null);
        UpdateVisibility();
        Submit(target, Frame);
    }

    /// <summary>Draws one camera now, enabled or not (<see cref="Camera.Render"/>).</summary>
    internal static void RenderCamera(Camera camera)
    {
        IRenderBackend? target = backend;
        // A camera drawn from inside another camera's drawing would recurse without end.
        if (target is null || rendering || !camera)
            return;
        if (buildDepth > 0)
        {
            // Asked for from a callback of a camera that is being built: draw it now, before the outer camera.
            if (buildDepth > 8)
                return;
            while (Nested.Count < buildDepth)
                Nested.Add(new NestedLevel());
            NestedLevel level = Nested[buildDepth - 1];
            level.Frame.isSingleCamera = true;
            level.Cameras.Clear();
            level.Cameras.Add(camera);
            Build(level.Frame, level.Cameras, level);
            Submit(target, level.Frame);
            return;
        }
        SingleFrame.isSingleCamera = true;
        CameraScratch.Clear();
        CameraScratch.Add(camera);
        Build(SingleFrame, CameraScratch, null);
        Submit(target, SingleFrame);
    }

    /// <summary>
    /// Queues a copy into the camera being prepared, or draws it at once when no camera is. Without a back end
    /// there is nothing to draw into and the copy is dropped.
    /// </summary>
    internal static void SubmitBlit(BlitCommand blit)
    {
        if (recordingView != null)
        {
            (recordingAfterDraws ? recordingView.PostBlitList : recordingView.PreBlitList).Add(blit);
            return;
        }
        if (backend is IBlitRenderBackend b)
        {
            try
            {
                b.Blit(blit);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    internal static void WarmupShaders() => backend?.WarmupShaders();

    internal static bool SetPass(Material material, int pass) => backend?.SetPass(material, pass) ?? false;

    /// <summary>Enabled cameras of active objects in drawing order.</summary>
    internal static void CollectCameras(List<Camera> into)
    {
        foreach (Camera c in Camera.Registered)
            if (c.isActiveAndEnabled)
                into.Add(c);
        into.Sort(CompareCameras);
    }

    /// <summary>Forgets frame numbers and pooled views (test fixtures start from a clean slate).</summary>
    internal static void Reset()
    {
        FrameCounter = 0;
        foreach (CameraView v in ViewPool)
            v.DrawList.Clear();
        SingleView.DrawList.Clear();
        Nested.Clear();
        VisibleLastFrame.Clear();
        recordingView = null;
        GL.invertCulling = false;
        Frame.CameraList.Clear();
        Frame.LightList.Clear();
        SingleFrame.CameraList.Clear();
        SingleFrame.LightList.Clear();
        RenderTexture.ClearTemporaryPool();
        QualitySettings.Reset();
        RenderSettings.Reset();
    }

    private static int CompareCameras(Camera a, Camera b)
    {
        // Cameras that fill textures draw first, so screen cameras of the same frame can show what they drew.
        bool aTexture = a.targetTexture, bTexture = b.targetTexture;
        if (aTexture != bTexture)
            return aTexture ? -1 : 1;
        int byDepth = a.depth.CompareTo(b.depth);
        return byDepth != 0 ? byDepth : a.Sequence.CompareTo(b.Sequence);
    }

    private static void Submit(IRenderBackend target, RenderFrame frame)
    {
        rendering = true;
        try
        {
            target.Render(frame);
        }
        catch (Exception e)
        {
            // A failing back end loses this frame's picture, not the game.
            Debug.LogException(e);
        }
        finally
        {
            rendering = false;
            Camera.current = null;
        }
    }

    private static void Build(RenderFrame frame, List<Camera> cameras, NestedLevel? level)
    {
        buildDepth++;
        CameraView? outerView = recordingView;
        bool outerAfter = recordingAfterDraws;
        try
        {
            BuildCameras(frame, cameras, level);
        }
        finally
        {
            buildDepth--;
            recordingView = outerView;
            recordingAfterDraws = outerAfter;
            Camera.current = null;
        }
    }

    private static void BuildCameras(RenderFrame frame, List<Camera> cameras, NestedLevel? level)
    {
        frame.frameCount = FrameCounter;
        frame.screenWidth = Math.Max(1, Screen.width);
        frame.screenHeight = Math.Max(1, Screen.height);
        frame.CameraList.Clear();
        frame.LightList.Clear();
        foreach (Light l in Light.All)
            if (l.isActiveAndEnabled)
                frame.LightList.Add(l);

        List<Renderer> renderers;
        if (level != null)
        {
            level.Renderers.Clear();
            level.Renderers.AddRange(Renderer.All);
            renderers = level.Renderers;
        }
        else
        {
            renderers = Renderer.All;
        }
        foreach (Camera camera in cameras)
        {
            if (!camera)
                continue;
            // A camera drawn on its own gets a view of its own, so the frame's views stay as they were.
            CameraView view = level != null ? level.View : frame.isSingleCamera ? SingleView : TakeView(frame.CameraList.Count);
            view.PreBlitList.Clear();
            view.PostBlitList.Clear();
            recordingView = view;
            recordingAfterDraws = false;
            Camera.current = camera;
            CameraCallbacks(camera, RenderCallback.PreCull, Camera.onPreCull);
            if (!camera)
                continue;
            Fill(view, camera, renderers);
            Camera.current = camera;
            CameraCallbacks(camera, RenderCallback.PreRender, Camera.onPreRender);
            if (!camera)
                continue;
            // Pre-render callbacks may point the camera at another target (post-processing does).
            RefreshTarget(view, camera);
            recordingAfterDraws = true;
            Camera.current = camera;
            CameraCallbacks(camera, RenderCallback.PostRender, Camera.onPostRender);
            recordingView = null;
            frame.CameraList.Add(view);
        }
    }

    private static void RefreshTarget(CameraView view, Camera camera)
    {
        camera.GetTargetSize(out int tw, out int th);
        view.targetTexture = camera.targetTexture ? camera.targetTexture : null;
        view.targetWidth = tw;
        view.targetHeight = th;
        view.pixelRect = camera.pixelRect;
        view.projectionMatrix = camera.projectionMatrix;
        view.worldToCameraMatrix = camera.worldToCameraMatrix;
    }

    private static void CameraCallbacks(Camera camera, RenderCallback callback, CameraCallback? global)
    {
        if (global != null)
        {
            try
            {
                global(camera);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        if (camera)
            ObjectCallbacks(camera.gameObject, callback);
    }

    private static void ObjectCallbacks(GameObject go, RenderCallback callback)
    {
        int start = CallbackScratch.Count;
        foreach (Component c in go.components)
            if (c is OstraBehaviour b && OstraBehaviour.HasRenderCallback(b.GetType(), callback))
                CallbackScratch.Add(b);
        try
        {
            for (int i = start; i < CallbackScratch.Count; i++)
            {
                var b = (OstraBehaviour)CallbackScratch[i];
                if (!b || !b.isActiveAndEnabled)
                    continue;
                try
                {
                    b.DispatchRenderCallback(callback);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            CallbackScratch.RemoveRange(start, CallbackScratch.Count - start);
        }
    }

    /// <summary>Tells objects whose renderers started or stopped being drawn by any camera this frame.</summary>
    private static void UpdateVisibility()
    {
        VisibilityScratch.Clear();
        foreach (Renderer r in VisibleLastFrame)
            if (!r || !r.isVisible)
                VisibilityScratch.Add(r);
        foreach (Renderer r in VisibilityScratch)
        {
            VisibleLastFrame.Remove(r);
            if (r)
                ObjectCallbacks(r.gameObject, RenderCallback.BecameInvisible);
        }
        VisibilityScratch.Clear();
        foreach (Renderer r in Renderer.All)
            if (r.isVisible && !VisibleLastFrame.Contains(r))
                VisibilityScratch.Add(r);
        foreach (Renderer r in VisibilityScratch)
        {
            VisibleLastFrame.Add(r);
            ObjectCallbacks(r.gameObject, RenderCallback.BecameVisible);
        }
        VisibilityScratch.Clear();
    }

    private static CameraView TakeView(int index)
    {
        while (ViewPool.Count <= index)
            ViewPool.Add(new CameraView());
        return ViewPool[index];
    }

    private static void Fill(CameraView view, Camera camera, List<Renderer> renderers)
    {
        camera.GetTargetSize(out int tw, out int th);
        RenderTexture? target = camera.targetTexture ? camera.targetTexture : null;
        Matrix4x4 worldToCamera = camera.worldToCameraMatrix;
        Matrix4x4 projection = camera.projectionMatrix;
        Vector3 eye = camera.transform.position;
        Vector3 forward = camera.transform.forward;

        view.camera = camera;
        view.clearFlags = camera.clearFlags;
        view.backgroundColor = camera.backgroundColor;
        view.pixelRect = camera.pixelRect;
        view.targetTexture = target;
        view.targetWidth = tw;
        view.targetHeight = th;
        view.worldToCameraMatrix = worldToCamera;
        view.projectionMatrix = projection;
        view.position = eye;
        view.depth = camera.depth;
        view.cullingMask = camera.cullingMask;
        view.orthographic = camera.orthographic;
        view.DrawList.Clear();

        ExtractPlanes(projection * worldToCamera, FrustumPlanes);
        view.replacementShader = camera.replacementShader;
        view.replacementTag = camera.replacementTag;
        view.invertCulling = GL.invertCulling;
        Skybox? sky = camera.clearFlags == CameraClearFlags.Skybox ? camera.GetComponent<Skybox>() : null;
        view.skybox = sky != null && sky.enabled && sky.material ? sky.material : RenderSettings.skybox ? RenderSettings.skybox : null;
        int frame = FrameCounter;
        for (int ri = 0; ri < renderers.Count; ri++)
        {
            Renderer r = renderers[ri];
            if (!r)
                continue;
            if (!r.enabled)
                continue;
            GameObject go = r.gameObject;
            if (!go.activeInHierarchy)
                continue;
            int layer = go.layer;
            if ((camera.cullingMask & (1 << layer)) == 0)
                continue;
            Mesh? mesh = r.MeshFor(camera);
            if (!mesh || mesh!.vertexCount == 0)
                continue;

            Matrix4x4 localToWorld = r.RenderMatrix;
            Bounds worldBounds = Renderer.TransformBounds(mesh.bounds, localToWorld);
            float cull = camera.LayerCullDistance(layer);
            Vector3 toCentre = worldBounds.center - eye;
            if (cull > 0f)
            {
                float d = camera.layerCullSpherical ? toCentre.magnitude : Vector3.Dot(toCentre, forward);
                if (d > cull)
                    continue;
            }
            if (!Intersects(FrustumPlanes, worldBounds))
                continue;

            Material?[] materials = r.MaterialsView;
            int count = Math.Min(mesh.subMeshCount, materials.Length);
            bool drew = false;
            for (int s = 0; s < count; s++)
            {
                Material? m = materials[s] ? materials[s] : null;
                if (m is null || mesh.SubmeshView(s).Length == 0)
                    continue;
                view.DrawList.Add(new DrawItem(r, mesh, s, m, localToWorld, r.PropertyBlock, m.renderQueue, toCentre.magnitude,
                    view.DrawList.Count));
                drew = true;
            }
            if (drew)
            {
                r.MarkVisible(frame);
                // A mirror renders its reflection from here, so the camera being drawn is the current one.
                Camera.current = camera;
                ObjectCallbacks(go, RenderCallback.WillRenderObject);
                Camera.current = camera;
            }
        }
        SortDraws(view.DrawList);
        GatherProjections(view);
    }

    private static void GatherProjections(CameraView view)
    {
        view.ProjectionList.Clear();
        List<Projector> projectors = Projector.All;
        if (projectors.Count == 0)
            return;
        foreach (Projector p in projectors)
        {
            Material? material = p.material ? p.material : null;
            if (material is null || !p.isActiveAndEnabled)
                continue;
            Matrix4x4 toClip = p.worldToProjectorClip;
            ExtractPlanes(toClip, FrustumPlanes);
            foreach (DrawItem d in view.DrawList)
            {
                if ((p.ignoreLayers & (1 << d.renderer.gameObject.layer)) != 0 || d.isTransparent)
                    continue;
                Bounds b = Renderer.TransformBounds(d.mesh.bounds, d.localToWorld);
                if (Intersects(FrustumPlanes, b))
                    view.ProjectionList.Add(new ProjectedDraw(d, p, material, toClip));
            }
        }
    }

    private static void SortDraws(List<DrawItem> draws) => draws.Sort(CompareDraws);

    private static int CompareDraws(DrawItem a, DrawItem b)
    {
        if (a.renderQueue != b.renderQueue)
            return a.renderQueue.CompareTo(b.renderQueue);
        if (a.sortingOrder != b.sortingOrder)
            return a.sortingOrder.CompareTo(b.sortingOrder);
        int byDistance = a.isTransparent ? b.distance.CompareTo(a.distance) : a.distance.CompareTo(b.distance);
        // Sorting is not stable by itself, and equal draws swapping places from frame to frame would flicker.
        return byDistance != 0 ? byDistance : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>The six planes of a view-projection's frustum, each (a, b, c, d) with the inside positive.</summary>
    private static void ExtractPlanes(Matrix4x4 m, Vector4[] planes)
    {
        var r0 = new Vector4(m.m00, m.m01, m.m02, m.m03);
        var r1 = new Vector4(m.m10, m.m11, m.m12, m.m13);
        var r2 = new Vector4(m.m20, m.m21, m.m22, m.m23);
        var r3 = new Vector4(m.m30, m.m31, m.m32, m.m33);
        planes[0] = r3 + r0;
        planes[1] = r3 - r0;
        planes[2] = r3 + r1;
        planes[3] = r3 - r1;
        planes[4] = r3 + r2;
        planes[5] = r3 - r2;
    }

    private static bool Intersects(Vector4[] planes, Bounds b)
    {
        Vector3 c = b.center, e = b.extents;
        foreach (Vector4 p in planes)
        {
            float reach = Math.Abs(p.x) * e.x + Math.Abs(p.y) * e.y + Math.Abs(p.z) * e.z;
            if (p.x * c.x + p.y * c.y + p.z * c.z + p.w + reach < 0f)
                return false;
        }
        return true;
    }
}
