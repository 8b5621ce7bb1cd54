using System;
using Lua4Nimbo;
using NimboEngine;

namespace Nimbo.Tests.Support;

/// <summary>
/// How a test puts its parts into the host's wiring, the one way the host reaches them: one by one, each before it
/// wakes, as the start scene's composition point wires its scene.
/// </summary>
internal static class Wired
{
    /// <summary>Puts the wiring in use with what <paramref name="join"/> adds to the one in use now.</summary>
    public static void Join(Func<HostWiring, HostWiring> join) => HostWiring.Use(join(HostWiring.Current));

    /// <summary>Adds a <typeparamref name="T"/> to <paramref name="go"/>, joined to the wiring before it wakes.</summary>
    public static T Add<T>(GameObject go, Func<HostWiring, T, HostWiring> join) where T : Component
    {
        bool active = go.activeSelf;
        go.SetActive(false);
        T part = go.AddComponent<T>();
        HostWiring.Use(join(HostWiring.Current, part));
        go.SetActive(active);
        return part;
    }

    /// <summary>A task manager on an object of its own, joined to the wiring, for components that run timed routines.</summary>
    public static TaskManager Tasks() => Add<TaskManager>(new GameObject("Tasks"), (w, tasks) => w with { Tasks = tasks });
}

/// <summary>
/// The composition of a test's start scene: wires the scene's components as the host's composition point does,
/// without asking for a complete start scene.
/// </summary>
internal sealed class SceneWiring : OstraBehaviour
{
    private HostWiring? wiring;

    protected override void Awake()
    {
        wiring = HostComposition.Of(gameObject.scene);
        HostWiring.Use(wiring);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(HostWiring.Current, wiring))
            HostWiring.Reset();
    }
}

/// <summary>The script environment as a device sees it, over the main state a test sets on the environment's class.</summary>
internal sealed class StaticMainState : IScriptEnvironment
{
    public IntPtr MainStatePointer => LuaEnv.MainState is { IsNonZero: true } state ? state.L : IntPtr.Zero;
}
