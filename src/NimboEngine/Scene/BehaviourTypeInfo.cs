using System;
using System.Collections.Generic;
using System.Reflection;

namespace NimboEngine;

/// <summary>Engine callbacks a script component type may override.</summary>
[Flags]
internal enum LifecycleEvents
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationFocus = 1 << 9,
    OnApplicationQuit = 1 << 10,
    OnTriggerEnter = 1 << 11,
    OnTriggerStay = 1 << 12,
    OnTriggerExit = 1 << 13,
    OnControllerColliderHit = 1 << 14,

    /// <summary>Callbacks that need the component to pass through the frame's Start phase.</summary>
    NeedsStartPhase = Start | FixedUpdate | Update | LateUpdate,
}

/// <summary>
/// What the engine knows about a component type, worked out once per type: which callbacks it overrides (the
/// engine calls only those), its place in the per-frame order and the components it requires.
/// </summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> cache = new();

    private static readonly (string Name, Type[] Parameters, LifecycleEvents Event)[] Callbacks =
    {
        ("Awake", Type.EmptyTypes, LifecycleEvents.Awake),
        ("OnEnable", Type.EmptyTypes, LifecycleEvents.OnEnable),
        ("Start", Type.EmptyTypes, LifecycleEvents.Start),
        ("FixedUpdate", Type.EmptyTypes, LifecycleEvents.FixedUpdate),
        ("Update", Type.EmptyTypes, LifecycleEvents.Update),
        ("LateUpdate", Type.EmptyTypes, LifecycleEvents.LateUpdate),
        ("OnDisable", Type.EmptyTypes, LifecycleEvents.OnDisable),
        ("OnDestroy", Type.EmptyTypes, LifecycleEvents.OnDestroy),
        ("OnApplicationPause", new[] { typeof(bool) }, LifecycleEvents.OnApplicationPause),
        ("OnApplicationFocus", new[] { typeof(bool) }, LifecycleEvents.OnApplicationFocus),
        ("OnApplicationQuit", Type.EmptyTypes, LifecycleEvents.OnApplicationQuit),
        ("OnTriggerEnter", new[] { typeof(Collider) }, LifecycleEvents.OnTriggerEnter),
        ("OnTriggerStay", new[] { typeof(Collider) }, LifecycleEvents.OnTriggerStay),
        ("OnTriggerExit", new[] { typeof(Collider) }, LifecycleEvents.OnTriggerExit),
        ("OnControllerColliderHit", new[] { typeof(ControllerColliderHit) }, LifecycleEvents.OnControllerColliderHit),
    };

    private BehaviourTypeInfo(Type type)
    {
        Events = typeof(OstraBehaviour).IsAssignableFrom(type) ? FindOverrides(type) : LifecycleEvents.None;
        ExecutionOrder = type.GetCustomAttribute<DefaultExecutionOrder>(false)?.order ?? 0;
        RequiredComponents = FindRequired(type);
        DisallowMultiple = type.IsDefined(typeof(DisallowMultipleComponent), false);
    }

    public LifecycleEvents Events { get; }

    public int ExecutionOrder { get; }

    public Type[] RequiredComponents { get; }

    public bool DisallowMultiple { get; }

    public bool Has(LifecycleEvents e) => (Events & e) != 0;

    public static BehaviourTypeInfo Get(Type type)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out BehaviourTypeInfo? info))
            {
                info = new BehaviourTypeInfo(type);
                cache.Add(type, info);
            }
            return info;
        }
    }

    private static LifecycleEvents FindOverrides(Type type)
    {
        LifecycleEvents found = LifecycleEvents.None;
        foreach (var (name, parameters, e) in Callbacks)
        {
            for (Type? t = type; t is not null && t != typeof(OstraBehaviour); t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, parameters, null);
                // Only a true override of the base's virtual counts; a method that merely hides it is never called by
                // the engine, as the base's own (empty) method is what the engine calls.
                if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(OstraBehaviour))
                {
                    found |= e;
                    break;
                }
            }
        }
        return found;
    }

    private static Type[] FindRequired(Type type)
    {
        var list = new List<Type>();
        foreach (RequireComponent r in type.GetCustomAttributes<RequireComponent>(true))
        {
            foreach (Type? t in new[] { r.m_Type0, r.m_Type1, r.m_Type2 })
            {
                if (t is not null && t != type && !list.Contains(t))
                    list.Add(t);
            }
        }
        return list.ToArray();
    }
}
