using System;
using System.Collections.Generic;
using System.Reflection;

namespace NimboEngine;

/// <summary>The drawing callbacks: what a camera tells the behaviours on its own object, and what a renderer's object hears.</summary>
public partial class OstraBehaviour
{
    /// <summary>Before the camera on this object decides what it sees.</summary>
    protected virtual void OnPreCull()
    {
    }

    /// <summary>After the camera on this object has culled, before it draws.</summary>
    protected virtual void OnPreRender()
    {
    }

    /// <summary>After the camera on this object has drawn.</summary>
    protected virtual void OnPostRender()
    {
    }

    /// <summary>Once per camera that is about to draw a renderer of this object; <see cref="Camera.current"/> is that camera.</summary>
    protected virtual void OnWillRenderObject()
    {
    }

    /// <summary>A renderer of this object was drawn by some camera after a frame in which no camera drew it.</summary>
    protected virtual void OnBecameVisible()
    {
    }

    /// <summary>A renderer of this object was drawn in the last frame and by no camera in this one.</summary>
    protected virtual void OnBecameInvisible()
    {
    }

    internal void DispatchRenderCallback(RenderCallback callback)
    {
        if ((RenderCallbackInfo.Get(GetType()) & callback) == 0)
            return;
        switch (callback)
        {
            case RenderCallback.PreCull: OnPreCull(); break;
            case RenderCallback.PreRender: OnPreRender(); break;
            case RenderCallback.PostRender: OnPostRender(); break;
            case RenderCallback.WillRenderObject: OnWillRenderObject(); break;
            case RenderCallback.BecameVisible: OnBecameVisible(); break;
            case RenderCallback.BecameInvisible: OnBecameInvisible(); break;
        }
    }

    /// <summary>Whether a behaviour type overrides any drawing callback, so objects without one cost one lookup.</summary>
    internal static bool HasRenderCallback(Type type, RenderCallback callback) => (RenderCallbackInfo.Get(type) & callback) != 0;
}

[Flags]
internal enum RenderCallback
{
    None = 0,
    PreCull = 1,
    PreRender = 2,
    PostRender = 4,
    WillRenderObject = 8,
    BecameVisible = 16,
    BecameInvisible = 32,
}

/// <summary>Which drawing callbacks a type overrides, found once per type.</summary>
internal static class RenderCallbackInfo
{
    private static readonly Dictionary<Type, RenderCallback> Cache = new();

    private static readonly (string Name, RenderCallback Flag)[] Names =
    {
        ("OnPreCull", RenderCallback.PreCull),
        ("OnPreRender", RenderCallback.PreRender),
        ("OnPostRender", RenderCallback.PostRender),
        ("OnWillRenderObject", RenderCallback.WillRenderObject),
        ("OnBecameVisible", RenderCallback.BecameVisible),
        ("OnBecameInvisible", RenderCallback.BecameInvisible),
    };

    public static RenderCallback Get(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out RenderCallback found))
                return found;
            found = RenderCallback.None;
            foreach (var (name, flag) in Names)
            {
                for (Type? t = type; t is not null && t != typeof(OstraBehaviour); t = t.BaseType)
                {
                    MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public |
                        BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                    if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(OstraBehaviour))
                    {
                        found |= flag;
                        break;
                    }
                }
            }
            Cache.Add(type, found);
            return found;
        }
    }
}
