/*
 * Measures an effect when it wakes, then answers questions about its playback through the animator
 * and particle lists held by its GameObjectRes. Awake binds that wrapper, works out Length and
 * subscribes to the wrapper's stop and restart events, so the other instance methods rely on it
 * having run. StopByNature only switches looping off and notes the time; IsStop, polled
 * afterwards, decides when that stop is over. Speed and LengthScale are stored apart but reach the
 * animators as one product.
 */
using System;
using System.Collections.Generic;
using Misc.Pool;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// The lifetime view of a played effect over its <see cref="GameObjectRes"/>: its length (+∞ when something loops,
/// −∞ when nothing gives one), whether it loops or has stopped, its speed and length scale, and a natural stop that
/// lets the live particles die out. Animators that start in "Begin" and have an "End" state take the length scale
/// through their float parameter "LengthScale".
/// </summary>
public sealed class EffectStatus : OstraBehaviour, ISetUpOnWake
{
    /// <summary>
    /// Seconds of game time after which IsStop ends a natural stop even if particles are still
    /// alive.
    /// </summary>
    public const float MaxNatureStopTime = 5f;

    public static int BeginStateName;
    public static int EndStateName;
    public static int LengthScaleName;

    public float Length;
    public float Speed;
    public float LengthScale;
    public GameObjectRes GameObjectRes = null!;
    public bool HasEndState;
    public bool IsInNatureStop;
    public float NatureStopTime;
    public List<Delay>? delays;

    /// <summary>
    /// Kept in fields because OnDestroy must unsubscribe the same delegate instances that Awake
    /// subscribed.
    /// </summary>
    private Action? stopHandler;
    private Action? restartHandler;

    // Set when the creation step has run; a copy of a woken one starts without it (the flag is not copied).
    [NonSerialized]
    private bool woken;

    bool ISetUpOnWake.HasWoken => woken;

    public static EffectStatus Bind(GameObject go, out float length)
    {
        ArgumentNullException.ThrowIfNull(go);
        EffectStatus? s = go.GetComponent<EffectStatus>();
        if (!s)
            s = go.AddComponent<EffectStatus>();
        // Awake fills this in; on a new component that has not woken yet it would still read 0.
        length = s!.Length;
        return s;
    }

    protected override void Awake()
    {
        // The hashes are shared by all instances, and a nonzero value shows that they are already
        // computed.
        if (EndStateName == 0)
        {
            BeginStateName = Animator.StringToHash("Begin");
            EndStateName = Animator.StringToHash("End");
            LengthScaleName = Animator.StringToHash("LengthScale");
        }
        Speed = 1f;
        LengthScale = 1f;
        // Must come before the searches below, which read the wrapper's lists. A newly added
        // wrapper also resets the object's local position, rotation and scale when it wakes.
        GameObjectRes = GameObjectRes.Bind(gameObject);
        GameObjectRes res = GameObjectRes;

        if (res.HasAnimator)
        {
            foreach (Animator a in res.Animators!)
            {
                AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
                if (info.shortNameHash == BeginStateName && a.HasState(0, EndStateName))
                {
                    HasEndState = true;
                    float sum = 0f;
                    // Adds up the clips playing on layer 0: clips of 0.5 s and 1 s give 1.5. The
                    // loop flag is not consulted here, so a "Begin" state with an "End" never
                    // makes the length infinite.
                    foreach (AnimatorClipInfo clip in a.GetCurrentAnimatorClipInfo(0))
                        sum += clip.clip.length;
                    Length = Math.Max(Length, sum);
                }
                else
                {
                    Length = Math.Max(Length, info.loop ? float.PositiveInfinity : info.length);
                }
            }
            if (HasEndState)
            {
                stopHandler = () => SetLengthScale(1f);
                res.StopAllEvent += stopHandler;
            }
        }

        List<Delay> found = Pool<Delay>.List.New();
        gameObject.GetComponentsInChildren(true, found);
        if (found.Count > 0)
        {
            // The pooled list is kept until OnDestroy; only an empty one goes back at once.
            delays = found;
            restartHandler = RestartDelays;
            res.RestartpAllEvent += restartHandler;
        }
        else
        {
            Pool<Delay>.List.Free(found);
        }

        if (res.HasParticleSystem)
        {
            ParticleSystem root = res.PSRoot!;
            // The longest source wins: a 2 s root with a 0.5 s delay gives 2.5, which a 3 s
            // animator state raises to 3 and a looping root to +∞.
            Length = Math.Max(Length, Math.Max(root.main.duration + root.main.startDelayMultiplier,
                root.main.loop ? float.PositiveInfinity : 0f));
        }

        if (Length == 0f)
            Length = float.NegativeInfinity;
        woken = true;
    }

    private void RestartDelays()
    {
        if (delays == null)
            return;
        foreach (Delay d in delays)
        {
            // A Delay may have been destroyed on its own while the list still holds it.
            if (d)
                d.do_start();
        }
    }

    // Left subscribed, a destroyed status would still reset the animators of a resource that lives on.
    protected override void OnDestroy()
    {
        if (GameObjectRes)
        {
            if (stopHandler != null)
                GameObjectRes.StopAllEvent -= stopHandler;
            if (restartHandler != null)
                GameObjectRes.RestartpAllEvent -= restartHandler;
        }
        stopHandler = null;
        restartHandler = null;
        if (delays != null)
            Pool<Delay>.List.Free(ref delays);
    }

    public void SetPosition(Vector3 pos) => transform.position = pos;

    /// <summary>
    /// Not a pure query: when a natural stop ends, it clears the flag and returns true, and the
    /// next call falls through to the ordinary checks.
    /// </summary>
    public bool IsStop()
    {
        GameObjectRes res = GameObjectRes;
        if (IsInNatureStop)
        {
            int alive = 0;
            List<ParticleSystem>? systems = res.ParticleSystems;
            if (systems != null)
            {
                for (int i = systems.Count - 1; i >= 0; i--)
                {
                    if (systems[i])
                        alive += systems[i].particleCount;
                }
            }
            if (systems == null || alive == 0 || Time.time - NatureStopTime > MaxNatureStopTime)
            {
                IsInNatureStop = false;
                return true;
            }
        }
        if (res.HasAnimator)
        {
            foreach (Animator a in res.Animators!)
            {
                AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
                // normalizedTime counts passes, so a 2 s state is finished from 2 s on, even one
                // that loops.
                if (info.normalizedTime < 1f)
                    return false;
                // HasEndState belongs to the whole effect, so one animator with an "End" state
                // makes every animator wait for its own.
                if (HasEndState && info.shortNameHash != EndStateName)
                    return false;
            }
        }
        return !res.HasParticleSystem || res.PSRoot!.isStopped;
    }

    /// <summary>
    /// Reads the current state, so the answer can change during play, for example after
    /// StopByNature.
    /// </summary>
    public bool IsLoop()
    {
        GameObjectRes res = GameObjectRes;
        if (res.HasAnimator)
        {
            foreach (Animator a in res.Animators!)
            {
                if (a.GetCurrentAnimatorStateInfo(0).loop)
                    return true;
            }
        }
        return res.HasParticleSystem && res.PSRoot!.main.loop;
    }

    /// <summary>Lets the looping systems run out; emission of the others and live particles are left alone.</summary>
    public void StopByNature()
    {
        GameObjectRes res = GameObjectRes;
        if (!res.HasParticleSystem)
            return;
        IsInNatureStop = true;
        NatureStopTime = Time.time;
        // The wrapper caches this list while the systems still loop, and its restart uses the list
        // to switch looping back on.
        List<ParticleSystem> loops = res.GetLoopParticleSystems();
        for (int i = loops.Count - 1; i >= 0; i--)
            loops[i].main.loop = false;
    }

    public void SetSpeed(float speed)
    {
        Speed = speed;
        GameObjectRes res = GameObjectRes;
        if (res.HasAnimator)
        {
            for (int i = res.Animators!.Count - 1; i >= 0; i--)
                res.Animators[i].speed = speed;
        }
        if (res.HasParticleSystem)
        {
            for (int i = res.ParticleSystems!.Count - 1; i >= 0; i--)
                res.ParticleSystems[i].playbackSpeed = speed;
        }
        ApplyLengthScale();
    }

    public void SetLengthScale(float scale)
    {
        LengthScale = scale;
        ApplyLengthScale();
    }

    private void ApplyLengthScale()
    {
        if (!HasEndState || GameObjectRes.Animators == null)
            return;
        // Speed 2 with a length scale of 1.5 sets the parameter to 3; both setters end here so
        // that neither value overwrites the other.
        foreach (Animator a in GameObjectRes.Animators)
            a.SetFloat(LengthScaleName, LengthScale * Speed);
    }
}
