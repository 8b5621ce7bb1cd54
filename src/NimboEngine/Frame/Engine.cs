using System;
using System.Collections.Generic;
using System.Globalization;
using NimboEngine.Rendering;
using NimboEngine.SceneManagement;

namespace NimboEngine;

/// <summary>
/// The frame loop. <see cref="Step"/> runs one frame in this order: Start of the components that have not started;
/// the fixed-rate steps that fall due (FixedUpdate, the physics simulation, then the routines waiting for a fixed
/// step); Update (in execution order); delayed method calls; routines whose wait ended; the engine's own systems
/// (<see cref="AdvanceSystems"/>); LateUpdate; rendering; routines waiting for the end of the frame; the destroys
/// scheduled during the frame. The frame's input is what the back end queued before the step
/// (<see cref="Input"/> takes it at the frame's first query). The engine's world is static and belongs to the main
/// thread; <see cref="Reset"/> empties it.
/// </summary>
public static class Engine
{
    private static bool stepping;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public static bool IsInFrame => stepping;

    /// <summary>Runs one frame that took <paramref name="deltaTime"/> seconds of real time.</summary>
    public static void Step(float deltaTime)
    {
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), "a frame lasts zero or more seconds, not " + deltaTime.ToString(CultureInfo.InvariantCulture));
        if (stepping)
            throw new InvalidOperationException("Engine.Step cannot run inside a frame.");
        stepping = true;
        try
        {
            Time.BeginFrame(deltaTime);
            Lifecycle.RunStartPhase();
            while (Time.TryBeginFixedStep())
            {
                try
                {
                    Lifecycle.FixedUpdates.Run();
                    Guarded(FixedStepSimulation, Time.fixedDeltaTime);
                    RoutineScheduler.RunAfterFixedStep();
                }
                finally
                {
                    Time.EndFixedStep();
                }
            }
            Lifecycle.Updates.Run();
            InvokeScheduler.Run();
            RoutineScheduler.RunAfterUpdate();
            AdvanceSystems();
            Lifecycle.LateUpdates.Run();
            if (RenderPipeline.backend != null)
            {
                try
                {
                    RenderPipeline.RenderFrame();
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                }
                Time.CountRenderedFrame();
            }
            RoutineScheduler.RunEndOfFrame();
            Lifecycle.RunDestroyPhase();
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>The simulation of each fixed-rate step, after its FixedUpdate calls: the physics moves its bodies and
    /// reports its triggers.</summary>
    private static void FixedStepSimulation(float stepLength) => PhysicsWorld.Step(stepLength);

    /// <summary>
    /// The engine's own systems, once a frame after the routines and before LateUpdate, always in this order: the
    /// web requests whose transfer ended complete, then the bundle loads, then the resource and scene loads, then the
    /// players (animations, animators, particles, and the audio after them), then the physics and navigation
    /// outlines. Each is guarded on its own, so one that fails does not keep the others from their frame.
    /// </summary>
    internal static void AdvanceSystems()
    {
        Guarded(Networking.WebRequestPump.Advance);
        Guarded(BundleLoads.Advance);
        Guarded(FrameHooks.Advance);
        Guarded(AnimationDriver.Advance);
        Guarded(AudioMixer.Advance);
        Guarded(PhysicsDebugDraw.Emit);
    }

    /// <summary>Defines a tag that game objects may carry (project data lists the game's tags).</summary>
    public static void RegisterTag(string tag) => TagRegistry.Define(tag);

    /// <summary>Tells every script component on an active object that the application was paused or resumed.</summary>
    public static void RaiseApplicationPause(bool paused)
        => Broadcast(LifecycleEvents.OnApplicationPause, b => b.InvokeApplicationPause(paused));

    /// <summary>Tells every script component on an active object that the application gained or lost the focus.</summary>
    public static void RaiseApplicationFocus(bool focused)
        => Broadcast(LifecycleEvents.OnApplicationFocus, b => b.InvokeApplicationFocus(focused));

    /// <summary>Tells every script component on an active object that the application is quitting.</summary>
    public static void RaiseApplicationQuit()
        => Broadcast(LifecycleEvents.OnApplicationQuit, b => b.InvokeApplicationQuit());

    /// <summary>Quits: raises the quit callbacks, then destroys every object of every scene.</summary>
    public static void Shutdown()
    {
        RaiseApplicationQuit();
        SceneRegistry.Reset();
        Lifecycle.RunDestroyPhase();
        Application.isPlaying = false;
    }

    /// <summary>
    /// Empties the world, for tests and restarts: destroys every object of every scene (their disable and destroy
    /// callbacks run), drops every queue, routine and delayed call, aborts the running web requests, resets the clock
    /// and the tags, removes the installed <see cref="PlatformServices"/>, and makes the calling thread the main
    /// thread.
    /// </summary>
    public static void Reset()
    {
        if (stepping)
            throw new InvalidOperationException("Engine.Reset cannot run inside a frame.");
        Application.BindMainThread();
        SceneRegistry.Reset();
        Lifecycle.Reset();
        RoutineScheduler.Reset();
        InvokeScheduler.Reset();
        TagRegistry.Reset();
        Time.Reset();
        EngineServices.Reset();
        PhysicsWorld.Reset();
        Networking.WebRequestPump.Reset();
        PlatformServices.Remove();
        Application.isPlaying = true;
        Application.ResetExitStatus();
    }

    private static void Broadcast(LifecycleEvents callback, Action<OstraBehaviour> deliver)
    {
        var targets = new List<OstraBehaviour>();
        var scenes = new List<SceneData>();
        SceneRegistry.CollectLiveScenes(scenes);
        foreach (SceneData scene in scenes)
        {
            foreach (GameObject root in scene.Roots)
                CollectReceivers(root, callback, targets);
        }
        foreach (OstraBehaviour b in targets)
        {
            if (b.IsDestroyingOrDestroyed)
                continue;
            try
            {
                deliver(b);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, b);
            }
        }
    }

    private static void CollectReceivers(GameObject go, LifecycleEvents callback, List<OstraBehaviour> into)
    {
        if (!go.activeInHierarchyFlag)
            return;
        foreach (Component c in go.components)
        {
            if (c is OstraBehaviour b && b.typeInfo.Has(callback) && (b.state & ComponentState.Awoken) != 0)
                into.Add(b);
        }
        foreach (Transform child in go.transform.children)
            CollectReceivers(child.owner!, callback, into);
    }

    private static void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }

    private static void Guarded(Action<float> action, float value)
    {
        try
        {
            action(value);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }
}
