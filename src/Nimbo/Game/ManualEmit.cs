/*
 * Turns the particle systems of an object's tree into emitters that fire one particle per call
 * instead of running by themselves. Bind adds the component and prepares it: DeepIterator records
 * the offset, start rotation and start size of the usable systems, then PreparePS switches their
 * own emission off. EmitAtTarget combines those records with its arguments, so later changes to a
 * system's start values are not picked up.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// Emits single particles on demand at a target from the particle systems of its tree, which it prepared once:
/// looping, with their particle limit, emission off and stopped.
/// </summary>
public sealed class ManualEmit : OstraBehaviour
{
    public const int DefaultMaxParticles = 20;

    public sealed class PSInfo
    {
        public ParticleSystem PS = null!;
        public Transform Transform = null!;
        /// <summary>
        /// World-space offset from the root at recording time; it does not follow later turns or
        /// scaling of the tree.
        /// </summary>
        public Vector3 Position;
        public float StartRotation;
        public bool IsStartRotation3D;
        public Vector3 StartRotation3D;
        public float StartSize;
        public bool IsStartSize3D;
        public Vector3 StartSize3D;
    }

    /// <summary>One record shared by every emission of every component.</summary>
    public static ParticleSystem.EmitParams EmitParams;

    public List<PSInfo> PSList = new();

    /// <summary>The object's component as it is, or a new one prepared with <paramref name="maxParticles"/> (20 when not positive).</summary>
    public static ManualEmit Bind(GameObject go, int maxParticles)
    {
        ArgumentNullException.ThrowIfNull(go);
        ManualEmit? existing = go.GetComponent<ManualEmit>();
        // An object already bound keeps its particle limit; maxParticles is not looked at.
        if (existing)
            return existing!;
        ManualEmit emit = go.AddComponent<ManualEmit>();
        emit.PreparePS(maxParticles > 0 ? maxParticles : DefaultMaxParticles);
        return emit;
    }

    private void PreparePS(int maxParticles)
    {
        PSList = new List<PSInfo>();
        ParticleSystem? ps = GetComponent<ParticleSystem>();
        if (!ps)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "节点上不存在粒子组件！{0}", gameObject.name));
        Transform root = ps!.transform;
        // Recording comes before the switching off below, because DeepIterator accepts only
        // systems whose emission is still enabled.
        DeepIterator(root, root, ps, PSList);
        if (PSList.Count == 0)
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "节点上不存在有效粒子组件！{0}", gameObject.name));
        foreach (PSInfo info in PSList)
        {
            ParticleSystem s = info.PS;
            s.main.loop = true;
            s.main.maxParticles = maxParticles;
            s.emission.enabled = false;
            s.Stop();
        }
    }

    private static void DeepIterator(Transform root, Transform transform, ParticleSystem ps, List<PSInfo> list)
    {
        Renderer? renderer = ps.GetComponent<ParticleSystemRenderer>();
        // A system without an enabled renderer still counts when its sub-emitters are enabled. One
        // that fails the test is left out alone: its children are visited below all the same.
        if (transform.gameObject.activeInHierarchy && ps.emission.enabled && (renderer && renderer!.enabled || ps.subEmitters.enabled))
        {
            ParticleSystem.MainModule main = ps.main;
            var info = new PSInfo { PS = ps, Transform = transform, Position = transform.position - root.position };
            if (main.startRotation3D)
            {
                info.IsStartRotation3D = true;
                info.StartRotation3D = new Vector3(main.startRotationXMultiplier, main.startRotationYMultiplier, main.startRotationZMultiplier);
            }
            else
            {
                info.StartRotation = main.startRotationMultiplier;
            }
            if (main.startSize3D)
            {
                info.IsStartSize3D = true;
                info.StartSize3D = new Vector3(main.startSizeXMultiplier, main.startSizeYMultiplier, main.startSizeZMultiplier);
            }
            else
            {
                info.StartSize = main.startSizeMultiplier;
            }
            list.Add(info);
        }
        // Only children that carry a system are descended into.
        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            ParticleSystem? childPs = child.GetComponent<ParticleSystem>();
            if (childPs)
                DeepIterator(root, child, childPs!, list);
        }
    }

    /// <summary>One particle from every prepared system at the target, offset, turned and scaled.</summary>
    public void EmitAtTarget(Transform target, Vector3 offset, Vector3 rotation, float scale)
    {
        ArgumentNullException.ThrowIfNull(target);
        Vector3 t = target.position;
        foreach (PSInfo info in PSList)
        {
            // The sum is a world point, turned into the system's own space. With the root recorded
            // at (1,0,0) and this system at (1,2,0), Position is (0,2,0); a target at (10,0,0) and
            // an offset of (0,0,1) then give the world point (10,2,1).
            EmitParams.position = info.Transform.InverseTransformPoint(t + info.Position + offset);
            // A system with a single start rotation takes only the z part of the argument.
            if (info.IsStartRotation3D)
                EmitParams.rotation3D = info.StartRotation3D + rotation;
            else
                EmitParams.rotation = info.StartRotation + rotation.z;
            if (info.IsStartSize3D)
                EmitParams.startSize3D = info.StartSize3D * scale;
            else
                EmitParams.startSize = info.StartSize * scale;
            info.PS.Emit(EmitParams, 1);
            // The record is shared, and the next system may use the single form where this one
            // used three axes, so rotation and size must not carry over. Position is overwritten
            // each time.
            EmitParams.ResetRotation();
            EmitParams.ResetStartSize();
        }
    }
}
