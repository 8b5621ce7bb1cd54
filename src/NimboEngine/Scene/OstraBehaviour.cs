using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;

namespace NimboEngine;

/// <summary>
/// Base of script components. The engine calls the lifecycle methods a type overrides, and only those (it works
/// out once per type which ones that are): Awake when the component first finds its game object active, OnEnable
/// each time it becomes enabled on an active object, Start once before its first Update, FixedUpdate at the fixed
/// rate, Update and LateUpdate every frame, OnDisable when it stops being enabled on an active object (also before
/// it is destroyed), OnDestroy when an awoken component is destroyed. A derived base class may seal any of them.
/// </summary>
public partial class OstraBehaviour : Behaviour
{
    internal List<Coroutine>? routines;

    // Bit per per-frame list the component is registered in, so registration and removal always pair up.
    internal byte updateListMembership;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnControllerColliderHit(ControllerColliderHit hit)
    {
    }

    /// <summary>
    /// Starts a routine on this component. Its first step runs at once, before this returns; later steps run when
    /// what it yields is over. The routine ends when it finishes, throws (the exception is logged), is stopped, or
    /// when this component is destroyed or its game object deactivated; an ended routine is disposed, so its
    /// <c>finally</c> blocks run. Returns null (and logs an error) when the game object is not active.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(routine);
        if (!CanRunRoutines)
        {
            Debug.LogError("A routine cannot start on '" + name + "': its game object is inactive or being destroyed.", this);
            return null;
        }
        return RoutineScheduler.Start(this, routine);
    }

    /// <summary>Stops a routine that this component started; other components' routines are left alone.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.owner, this))
            return;
        RoutineScheduler.Stop(routine);
    }

    /// <summary>Stops the routine this component started with this very enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || routines is null)
            return;
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count && ReferenceEquals(routines[i].root, routine))
            {
                RoutineScheduler.Stop(routines[i]);
                return;
            }
        }
    }

    public void StopAllCoroutines() => RoutineScheduler.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> seconds
    /// of scaled time; the call happens even while the component is disabled or its object inactive.</summary>
    public void Invoke(string methodName, float time)
    {
        ThrowIfDestroyed();
        InvokeScheduler.Schedule(this, methodName, time, -1f);
    }

    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        ThrowIfDestroyed();
        if (!(repeatRate > 0f))
            throw new ArgumentOutOfRangeException(nameof(repeatRate), "the repeat rate must be a positive number of seconds, not " + repeatRate.ToString(CultureInfo.InvariantCulture));
        InvokeScheduler.Schedule(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => InvokeScheduler.Cancel(this, null);

    public void CancelInvoke(string methodName) => InvokeScheduler.Cancel(this, methodName);

    public bool IsInvoking() => InvokeScheduler.IsPending(this, null);

    public bool IsInvoking(string methodName) => InvokeScheduler.IsPending(this, methodName);

    /// <summary>Routines run only while the component lives and its game object is active.</summary>
    internal bool CanRunRoutines => !IsDestroyingOrDestroyed && owner is not null && owner.activeInHierarchyFlag;

    internal override void OnEngineAwake()
    {
        if (typeInfo.Has(LifecycleEvents.Awake))
            Awake();
    }

    internal override void OnEngineEnable()
    {
        if (typeInfo.Has(LifecycleEvents.OnEnable))
            OnEnable();
    }

    internal override void OnEngineDisable()
    {
        if (typeInfo.Has(LifecycleEvents.OnDisable))
            OnDisable();
    }

    internal override void OnEngineDestroy()
    {
        if (typeInfo.Has(LifecycleEvents.OnDestroy))
            OnDestroy();
    }

    internal void InvokeStart() => Start();

    /// <summary>
    /// The batch that runs this component's callback of <paramref name="phase"/> together with its neighbours of the
    /// same batch, or null for the ordinary call. Asked once each time the component joins the phase's list.
    /// </summary>
    protected internal virtual FrameBatch? GetFrameBatch(FramePhase phase) => null;

    internal void InvokeFrameCallback(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.FixedUpdate:
                FixedUpdate();
                break;
            case FramePhase.Update:
                Update();
                break;
            case FramePhase.LateUpdate:
                LateUpdate();
                break;
        }
    }

    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void InvokeApplicationQuit() => OnApplicationQuit();

    /// <summary>Trigger callbacks for the physics layer (<paramref name="phase"/> is OnTriggerEnter, OnTriggerStay or
    /// OnTriggerExit); types that do not override the callback are skipped.</summary>
    internal void DispatchTrigger(LifecycleEvents phase, Collider other)
    {
        if (!typeInfo.Has(phase))
            return;
        switch (phase)
        {
            case LifecycleEvents.OnTriggerEnter:
                OnTriggerEnter(other);
                break;
            case LifecycleEvents.OnTriggerStay:
                OnTriggerStay(other);
                break;
            case LifecycleEvents.OnTriggerExit:
                OnTriggerExit(other);
                break;
        }
    }

    internal void DispatchControllerColliderHit(ControllerColliderHit hit)
    {
        if (typeInfo.Has(LifecycleEvents.OnControllerColliderHit))
            OnControllerColliderHit(hit);
    }
}
