/*
 * Binds an animation clip to live objects once, then writes its sampled values as often as asked.
 * Resolve walks the clip's curves, finds each object by path, and uses Split and Make to gather
 * the curves into Target objects, one per path, type and property group. Apply then runs through
 * those targets, and each subclass reads the present value, blends the curve value in and writes
 * the result back. The blend's running state lives in the animated objects themselves, so the
 * order in which samplers are applied changes the mix. Paths and members are looked up only in
 * Resolve, so objects added or renamed later need a new sampler.
 */
using System;
using System.Collections.Generic;
using System.Reflection;

namespace NimboEngine;

/// <summary>
/// A clip's curves bound to the objects below one animated root. Curves of one property group (the three axes of
/// a position, the four channels of a colour) are written together; a weight below 1 blends from what the
/// property holds towards the clip's value, so samples of several clips applied in turn make a weighted mix.
/// Curves whose object or property is missing are skipped.
/// </summary>
internal sealed class ClipSampler
{
    /// <summary>
    /// Kept in the order in which each group's first curve appears in the clip, which is also the
    /// order Apply writes them.
    /// </summary>
    private readonly List<Target> targets = new();

    private ClipSampler(AnimationClip clip)
    {
        Clip = clip;
        Version = clip.Version;
    }

    internal AnimationClip Clip { get; }

    /// <summary>
    /// Copied from the clip at binding time and not updated afterwards, so it can be compared with
    /// the clip's present Version.
    /// </summary>
    internal int Version { get; }

    internal static ClipSampler Resolve(AnimationClip clip, GameObject root)
    {
        var sampler = new ClipSampler(clip);
        var groups = new Dictionary<(string, Type, string), Target>();
        foreach (AnimationClip.CurveBinding b in clip.Curves)
        {
            // An empty path means the animated root itself.
            Transform? t = b.Path.Length == 0 ? root.transform : root.transform.Find(b.Path);
            if (t is null)
                continue;
            (string group, int channel) = Split(b.Property);
            // The path and type are part of the key, so equal property names on different objects
            // or components stay apart, while "localPosition.x" and "localPosition.y" of one
            // object share a target.
            var key = (b.Path, b.Type, group);
            if (!groups.TryGetValue(key, out Target? target))
            {
                target = Make(t.gameObject, b.Type, group, b.Property);
                if (target is null)
                    continue;
                // Only targets that could be made are stored; a group that Make turns down is
                // tried again, and skipped again, for each of its curves.
                groups.Add(key, target);
                sampler.targets.Add(target);
            }
            // Scalar targets read slot 0 alone, so the curve goes there whatever its suffix was.
            if (target.IsScalar)
                channel = 0;
            if (channel >= 0 && channel < 4)
                target.Channels[channel] = b.Curve;
        }
        return sampler;
    }

    /// <summary>
    /// Weights act in sequence, not as shares of a total. For an even mix of three clips, apply
    /// them with 1, 1/2 and 1/3: values 0, 6 and 12 give 0, then 3, then 3 + (12 - 3) / 3 = 6,
    /// their mean.
    /// </summary>
    internal void Apply(float time, float weight)
    {
        if (weight <= 0f)
            return;
        weight = Math.Min(weight, 1f);
        foreach (Target t in targets)
        {
            try
            {
                t.Apply(time, weight);
            }
            catch (MissingReferenceException)
            {
                // The animated object went away under the clip; the rest still moves.
            }
        }
    }

    /// <summary>
    /// Only a known one-letter ending counts as a channel: "localPosition.y" gives
    /// ("localPosition", 1), while "material._Cutoff" comes back whole with channel 0 because
    /// "_Cutoff" is no channel name.
    /// </summary>
    private static (string group, int channel) Split(string property)
    {
        int dot = property.LastIndexOf('.');
        if (dot < 0)
            return (property, 0);
        string suffix = property[(dot + 1)..];
        int channel = suffix switch
        {
            "x" or "r" => 0,
            "y" or "g" => 1,
            "z" or "b" => 2,
            "w" or "a" => 3,
            _ => -1,
        };
        return channel < 0 ? (property, 0) : (property[..dot], channel);
    }

    /// <summary>
    /// Returns null when nothing can be animated under that name, which makes Resolve skip the
    /// curve. The cases run from special to general: the object's active flag, transform groups,
    /// material properties, then any member found by reflection.
    /// </summary>
    private static Target? Make(GameObject go, Type type, string group, string property)
    {
        if (type == typeof(GameObject))
            return group == "active" ? new ActiveTarget(go) : null;
        // Types derived from Transform are taken here too, so they never reach the component
        // lookup below.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            return group switch
            {
                "localPosition" => new VectorTarget(go.transform, 0),
                "localScale" => new VectorTarget(go.transform, 1),
                "localEulerAngles" => new VectorTarget(go.transform, 2),
                "localRotation" => new RotationTarget(go.transform),
                _ => null,
            };
        }
        Component? component = go.GetComponent(type);
        if (component is null)
            return null;
        // The property is longer than the group only when Split cut a channel off, so
        // "material._Color.r" makes a four-channel target and "material._Cutoff" a single float.
        if (component is Renderer renderer && group.StartsWith("material.", StringComparison.Ordinal))
            return new MaterialTarget(renderer, group["material.".Length..], property.Length > group.Length);
        // A public property wins over a field of the same name; fields may also be non-public.
        MemberInfo? member = (MemberInfo?)type.GetProperty(property, BindingFlags.Public | BindingFlags.Instance)
            ?? type.GetField(property, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        return member is null ? null : MemberTarget.Create(component, member);
    }

    private abstract class Target
    {
        /// <summary>
        /// Slots 0 to 3 stand for x, y, z, w or r, g, b, a. A null slot has no curve, and that
        /// channel keeps its present value.
        /// </summary>
        internal readonly AnimationCurve?[] Channels = new AnimationCurve?[4];

        internal virtual bool IsScalar => false;

        internal abstract void Apply(float time, float weight);

        protected float Blend(int channel, float current, float time, float weight)
        {
            AnimationCurve? c = Channels[channel];
            // At full weight the curve value is used directly, so the present value has no
            // influence, not even through rounding.
            return c is null ? current : weight >= 1f ? c.Evaluate(time) : current + (c.Evaluate(time) - current) * weight;
        }
    }

    private sealed class VectorTarget : Target
    {
        private readonly Transform transform;
        private readonly int kind;

        internal VectorTarget(Transform transform, int kind)
        {
            this.transform = transform;
            this.kind = kind;
        }

        internal override void Apply(float time, float weight)
        {
            Vector3 v = kind switch
            {
                0 => transform.localPosition,
                1 => transform.localScale,
                _ => transform.localEulerAngles,
            };
            // Euler angles bypass Blend, whose straight-line mix ignores that angles wrap at 360°.
            if (kind == 2)
            {
                // Angles blend along the shorter way round, so 350° to 10° does not spin backwards.
                for (int i = 0; i < 3; i++)
                {
                    if (Channels[i] is { } c)
                        v[i] = weight >= 1f ? c.Evaluate(time) : Mathf.LerpAngle(v[i], c.Evaluate(time), weight);
                }
                transform.localEulerAngles = v;
                return;
            }
            v = new Vector3(Blend(0, v.x, time, weight), Blend(1, v.y, time, weight), Blend(2, v.z, time, weight));
            if (kind == 0)
                transform.localPosition = v;
            else
                transform.localScale = v;
        }
    }

    private sealed class RotationTarget : Target
    {
        private readonly Transform transform;

        internal RotationTarget(Transform transform) => this.transform = transform;

        internal override void Apply(float time, float weight)
        {
            Quaternion current = transform.localRotation;
            var sampled = new Quaternion(
                Channels[0]?.Evaluate(time) ?? current.x,
                Channels[1]?.Evaluate(time) ?? current.y,
                Channels[2]?.Evaluate(time) ?? current.z,
                Channels[3]?.Evaluate(time) ?? current.w);
            // The four curves are evaluated separately, so the result is rarely of unit length and
            // must be scaled before use: (0, 0, 0.6, 0.6) has length about 0.849 and becomes (0,
            // 0, 0.707, 0.707). A length near zero gives no direction to scale, so the rotation is
            // left alone.
            float m = MathF.Sqrt(sampled.x * sampled.x + sampled.y * sampled.y + sampled.z * sampled.z + sampled.w * sampled.w);
            if (m < 1e-6f)
                return;
            sampled = new Quaternion(sampled.x / m, sampled.y / m, sampled.z / m, sampled.w / m);
            transform.localRotation = weight >= 1f ? sampled : Quaternion.Slerp(current, sampled, weight);
        }
    }

    private sealed class ActiveTarget : Target
    {
        private readonly GameObject go;

        internal ActiveTarget(GameObject go) => this.go = go;

        internal override bool IsScalar => true;

        internal override void Apply(float time, float weight)
        {
            // An on/off state cannot be mixed, so a sample counts only from weight 0.5 up; of
            // several such samples the last one applied decides.
            if (Channels[0] is { } c && weight >= 0.5f)
                go.SetActive(c.Evaluate(time) > 0.5f);
        }
    }

    private sealed class MaterialTarget : Target
    {
        private static readonly MaterialPropertyBlock Scratch = new();
        private readonly Renderer renderer;
        private readonly int id;
        private readonly bool channelled;

        internal MaterialTarget(Renderer renderer, string property, bool channelled)
        {
            this.renderer = renderer;
            id = Shader.PropertyToID(property);
            this.channelled = channelled;
        }

        internal override bool IsScalar => !channelled;

        internal override void Apply(float time, float weight)
        {
            // The renderer's own block is loaded first, so its other overrides are written back
            // along with the changed one, and a value set by a clip applied earlier becomes the
            // start of this blend.
            renderer.GetPropertyBlock(Scratch);
            Material? shared = renderer.sharedMaterial;
            if (!channelled)
            {
                // The start value comes from the block, else from the shared material, else 0. The
                // shared material is only read, so other renderers using it are not affected.
                float current = Scratch.Properties.TryGetFloat(id, out float f) ? f : shared?.GetFloat(id) ?? 0f;
                Scratch.SetFloat(id, Blend(0, current, time, weight));
            }
            else if (IsColour(shared))
            {
                // IsColour goes by the shared material, not the curve's suffix: the property is a
                // colour unless that material holds a vector under this id. With no material it is
                // a colour and starts from white.
                Color c = Scratch.Properties.TryGetColor(id, out Color bc) ? bc : shared?.GetColor(id) ?? Color.white;
                Scratch.SetColor(id, new Color(Blend(0, c.r, time, weight), Blend(1, c.g, time, weight), Blend(2, c.b, time, weight), Blend(3, c.a, time, weight)));
            }
            else
            {
                Vector4 v = Scratch.Properties.TryGetVector(id, out Vector4 bv) ? bv : shared?.GetVector(id) ?? Vector4.zero;
                Scratch.SetVector(id, new Vector4(Blend(0, v.x, time, weight), Blend(1, v.y, time, weight), Blend(2, v.z, time, weight), Blend(3, v.w, time, weight)));
            }
            renderer.SetPropertyBlock(Scratch);
        }

        // The r/g/b/a channel names make a colour; x/y/z/w a vector. Both land in the same four slots.
        private bool IsColour(Material? shared) => !(shared is not null && shared.Properties.TryGetVector(id, out _));
    }

    private sealed class MemberTarget : Target
    {
        private readonly Component component;
        private readonly Func<object?> get;
        private readonly Action<object?> set;
        private readonly Type type;

        private MemberTarget(Component component, Type type, Func<object?> get, Action<object?> set)
        {
            this.component = component;
            this.type = type;
            this.get = get;
            this.set = set;
        }

        internal override bool IsScalar => true;

        /// <summary>
        /// Accepts float, int and bool members only, and a property must have both a getter and a
        /// setter because blending reads before it writes. Null makes Resolve skip the curve.
        /// </summary>
        internal static MemberTarget? Create(Component component, MemberInfo member)
        {
            switch (member)
            {
                case PropertyInfo p when p.CanRead && p.CanWrite && Supported(p.PropertyType):
                    return new MemberTarget(component, p.PropertyType, () => p.GetValue(component), v => p.SetValue(component, v));
                case FieldInfo f when Supported(f.FieldType):
                    return new MemberTarget(component, f.FieldType, () => f.GetValue(component), v => f.SetValue(component, v));
                default:
                    return null;
            }
        }

        private static bool Supported(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(bool);

        internal override void Apply(float time, float weight)
        {
            // Checked up front because an exception thrown inside a reflected property arrives
            // wrapped in a TargetInvocationException, which the catch in ClipSampler.Apply does
            // not match.
            if (!component)
                return;
            object? now = get();
            float current = now switch
            {
                float f => f,
                int i => i,
                bool b => b ? 1f : 0f,
                _ => 0f,
            };
            // Ints and bools are blended as floats and converted back after every sample, so
            // fractions are lost between clips. An int going from 2 towards 5 at weight 0.5 gives
            // 3.5 and is stored as 4; a true bool pulled towards 0 at weight 0.4 gives 0.6 and
            // stays true.
            float v = Blend(0, current, time, weight);
            // The value must be boxed as the member's own type, since reflection refuses a float
            // for an int or bool member.
            if (type == typeof(float))
                set(v);
            else if (type == typeof(int))
                set((int)MathF.Round(v));
            else
                set(v > 0.5f);
        }
    }
}
