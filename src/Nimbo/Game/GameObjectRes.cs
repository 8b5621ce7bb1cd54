using System;
using System.Collections.Generic;
using EditorSupport;
using Misc.Pool;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// The wrapper of an instantiated effect or model. It remembers the animators (with their first states) and the
/// particle systems of its tree, stops them all so that the object can wait in a recycling pool, restarts them when
/// it is reused, re-layers its renderers with the effect quality hiding, and keeps tagged particle systems at a
/// size that follows the square root of their parent's scale. Other components reset themselves in handlers of
/// <see cref="StopAllEvent"/> and <see cref="RestartpAllEvent"/>.
/// </summary>
public sealed class GameObjectRes : OstraBehaviour, ISetUpOnWake
{
    /// <summary>Tag of the particle systems whose scale is corrected against their parent's.</summary>
    public const string ShapeModelScaleTag = "ShapeModelScale";

    public struct InitState
    {
        public int StateName;
        public AnimatorCullingMode CullingMode;
    }

    public sealed class ParticleSystemModelScale
    {
        public Transform? Parent;
        public Transform Transform = null!;
        public Vector3 LocalScale;
        public Vector3 LastScale;
    }

    public event Action? StopAllEvent;
    public event Action? RestartpAllEvent;

    public bool HasAnimator;
    public List<Animator>? Animators;
    public List<InitState>? FirstStates;
    public bool HasParticleSystem;
    public ParticleSystem? PSRoot;
    public List<ParticleSystem>? ParticleSystems;

    /// <summary>Set by the scripts; nothing here reads it.</summary>
    public bool CanDestroy;

    public GameObject GameObject = null!;
    public Transform Transform = null!;
    public List<ParticleSystem>? LoopParticleSystems;
    public List<ParticleSystemModelScale>? PsModelScales;
    public List<GameObject>? RendererList;
    public List<GameObject>? RenderersAddition;

    // Set when the creation step has run; a copy of a woken one starts without it (the flag is not copied).
    [NonSerialized]
    private bool woken;

    bool ISetUpOnWake.HasWoken => woken;

    public static GameObjectRes Bind(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        GameObjectRes? res = go.GetComponent<GameObjectRes>();
        return res ? res! : go.AddComponent<GameObjectRes>();
    }

    /// <summary>Copies the template under <paramref name="root"/> and wraps the copy in a new wrapper of its own.</summary>
    public static void InstantiateEx(GameObject template, Transform? root, int layer, out GameObjectRes res, out GameObject go)
    {
        go = NimboEngine.Object.Instantiate(template, root, false);
        res = go.AddComponent<GameObjectRes>();
        res.SetRendererLayer(layer);
    }

    protected override void Awake()
    {
        GameObject = gameObject;
        Transform = transform;
        Transform.localPosition = Vector3.zero;
        Transform.localRotation = Quaternion.identity;
        Transform.localScale = Vector3.one;

        List<Animator> animators = Pool<Animator>.List.New();
        GameObject.GetComponentsInChildren(true, animators);
        if (animators.Count == 0)
        {
            Pool<Animator>.List.Free(animators);
        }
        else
        {
            Animators = animators;
            HasAnimator = true;
            FirstStates = Pool<InitState>.List.New(animators.Count);
            foreach (Animator a in animators)
                FirstStates.Add(new InitState { StateName = a.GetCurrentAnimatorStateInfo(0).shortNameHash, CullingMode = a.cullingMode });
        }

        List<ParticleSystem> systems = Pool<ParticleSystem>.List.New();
        GameObject.GetComponentsInChildren(true, systems);
        if (systems.Count == 0)
        {
            Pool<ParticleSystem>.List.Free(systems);
        }
        else
        {
            ParticleSystems = systems;
            HasParticleSystem = true;
            PSRoot = systems[0];
            foreach (ParticleSystem ps in systems)
            {
                if (ps.main.scalingMode != ParticleSystemScalingMode.Hierarchy || ps.gameObject.tag != ShapeModelScaleTag)
                    continue;
                PsModelScales ??= Pool<ParticleSystemModelScale>.List.New(4);
                Transform t = ps.transform;
                PsModelScales.Add(new ParticleSystemModelScale { Transform = t, Parent = t.parent, LocalScale = t.localScale });
            }
        }

        // Only the scale correction needs the render callback.
        enabled = PsModelScales != null;
        woken = true;
    }

    protected override void OnWillRenderObject()
    {
        if (PsModelScales == null)
            return;
        foreach (ParticleSystemModelScale s in PsModelScales)
        {
            if (!s.Parent || !s.Transform)
                continue;
            Vector3 p = s.Parent!.lossyScale;
            Vector3 d = p - s.LastScale;
            if (Math.Abs(d.x) < 0.00001f && Math.Abs(d.y) < 0.00001f && Math.Abs(d.z) < 0.00001f)
                continue;
            // A parent scale of zero or below has no square root: the system keeps the size it has.
            if (!(p.x > 0f && p.y > 0f && p.z > 0f))
                continue;
            s.LastScale = p;
            s.Transform.localScale = new Vector3(s.LocalScale.x / MathF.Sqrt(p.x), s.LocalScale.y / MathF.Sqrt(p.y),
                s.LocalScale.z / MathF.Sqrt(p.z));
        }
    }

    protected override void OnDestroy()
    {
        HasAnimator = false;
        HasParticleSystem = false;
        if (Animators != null)
            Pool<Animator>.List.Free(ref Animators);
        if (FirstStates != null)
            Pool<InitState>.List.Free(ref FirstStates);
        if (ParticleSystems != null)
            Pool<ParticleSystem>.List.Free(ref ParticleSystems);
        if (LoopParticleSystems != null)
            Pool<ParticleSystem>.List.Free(ref LoopParticleSystems);
        if (PsModelScales != null)
            Pool<ParticleSystemModelScale>.List.Free(ref PsModelScales);
        if (RendererList != null)
            Pool<GameObject>.List.Free(ref RendererList);
        if (RenderersAddition != null)
            Pool<GameObject>.List.Free(ref RenderersAddition);
    }

    /// <summary>Stops everything and parks the object under <paramref name="anchor"/>, far below its origin.</summary>
    public void Stop4Recycle(Transform? anchor)
    {
        if (!GameObject.activeSelf)
            GameObject.SetActive(true);
        StopAll();
        Transform.SetParent(anchor, true);
        Vector3 p = Transform.localPosition;
        Transform.localPosition = new Vector3(p.x, -1000f, p.z);
        Transform.localScale = Vector3.one;
    }

    public void StopAll()
    {
        if (HasAnimator)
        {
            for (int i = Animators!.Count - 1; i >= 0; i--)
            {
                Animator a = Animators[i];
                a.Play(FirstStates![i].StateName, -1, 1f);
                a.speed = 0f;
                a.cullingMode = AnimatorCullingMode.CullCompletely;
            }
        }
        if (HasParticleSystem && PSRoot)
        {
            PSRoot!.Stop(true, ParticleSystemStopBehavior.StopEmitting);
            PSRoot.Clear(true);
        }
        if (RenderersAddition != null)
            Pool<GameObject>.List.Free(ref RenderersAddition);
        StopAllEvent?.Invoke();
    }

    /// <summary>Restarts everything, then places the object at the origin of <paramref name="anchor"/>.</summary>
    public void RestartAll(Transform? anchor, int layer)
    {
        RestartAll(false);
        Transform.SetParent(anchor, true);
        Transform.localPosition = Vector3.zero;
        Transform.localRotation = Quaternion.identity;
        Transform.localScale = Vector3.one;
        SetRendererLayer(layer);
    }

    private void RestartAll(bool forceStart)
    {
        if (HasAnimator)
        {
            for (int i = Animators!.Count - 1; i >= 0; i--)
            {
                Animator a = Animators[i];
                a.cullingMode = FirstStates![i].CullingMode;
                a.speed = 1f;
                a.Play(FirstStates[i].StateName, -1, 0f);
            }
        }
        if (HasParticleSystem)
        {
            if (PSRoot!.playbackSpeed != 1f)
            {
                for (int i = ParticleSystems!.Count - 1; i >= 0; i--)
                    ParticleSystems[i].playbackSpeed = 1f;
            }
            if (LoopParticleSystems != null)
            {
                foreach (ParticleSystem ps in LoopParticleSystems)
                    ps.main.loop = true;
            }
            if (PSRoot.main.playOnAwake || forceStart)
                PSRoot.Play(true);
        }
        RestartpAllEvent?.Invoke();
    }

    public void SetRendererLayer(int layer)
    {
        if (layer < 0)
            return;
        if (RendererList == null)
        {
            List<Renderer> renderers = Pool<Renderer>.List.New();
            // The object itself rather than the one taken on waking: a copy of an inactive template gets its layer
            // from InstantiateEx before it wakes.
            gameObject.GetComponentsInChildren(true, renderers);
            RendererList = Pool<GameObject>.List.New(renderers.Count);
            foreach (Renderer r in renderers)
                RendererList.Add(r.gameObject);
            Pool<Renderer>.List.Free(renderers);
        }
        bool hideLow = QualityShow.LowEffect;
        bool hideMiddle = QualityShow.MiddleEffect || QualityShow.LowEffect;
        foreach (GameObject go in RendererList)
        {
            if (!go)
                continue;
            if (go.layer != layer)
                go.layer = layer;
            if (go.tag == TagDefine.LowIgnore)
                go.SetActive(!hideLow);
            if (go.tag == TagDefine.MiddleIgnore)
                go.SetActive(!hideMiddle);
        }
        if (RenderersAddition != null)
        {
            foreach (GameObject go in RenderersAddition)
            {
                if (go && go.layer != layer)
                    go.layer = layer;
            }
        }
    }

    /// <summary>Renderers whose objects get the layer too, until the next stop.</summary>
    public void AppendRenderers(Renderer[] renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        RenderersAddition ??= Pool<GameObject>.List.New(renderers.Length);
        foreach (Renderer r in renderers)
            RenderersAddition.Add(r.gameObject);
    }

    /// <summary>The systems that loop now, found the first time they are asked for.</summary>
    public List<ParticleSystem> GetLoopParticleSystems()
    {
        if (LoopParticleSystems == null)
        {
            LoopParticleSystems = Pool<ParticleSystem>.List.New(ParticleSystems!.Count);
            foreach (ParticleSystem ps in ParticleSystems)
            {
                if (ps.main.loop)
                    LoopParticleSystems.Add(ps);
            }
        }
        return LoopParticleSystems;
    }
}
