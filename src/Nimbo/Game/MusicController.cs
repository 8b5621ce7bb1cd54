using System;
using System.Collections;
using System.Collections.Generic;
using Misc;
using NimboEngine;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

/// <summary>
/// The application's one background-music player. A cross-fade lowers the fade level of the music that plays a
/// step each frame down to 0, then raises the new clip's level a step each frame up to 1, and then calls the
/// scripts' callbacks. The source always plays at <see cref="Volume"/> × the fade level. Once a reload or the quit
/// has begun the music stops for good.
/// </summary>
public sealed class MusicController : SingletonComponent<MusicController>
{
    /// <summary>Seconds counted for one fade step: the steps are per frame, sized for 30 frames a second.</summary>
    private const float StepSeconds = 0.033f;

    public float FadeInStep = 1f / 60f;
    public float FadeOutStep = 1f / 60f;
    public bool InQuit;
    public AudioSource? AudioSource;
    private float _Volume;
    private float _v;
    public AudioClip? MusicClip;
    public List<Action> FadeDones = new();
    public Coroutine? FadeRoutine;
    public bool NotLoop;

    private Action? preQuitHandler;
    private bool quitRegistered;

    /// <summary>Adds a controller to the object when it has none and answers the application's one controller.</summary>
    public static MusicController? Bind(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (!go.GetComponent<MusicController>())
            go.AddComponent<MusicController>();
        return Instance;
    }

    /// <summary>The music volume, 0 to 1.</summary>
    public float Volume
    {
        get => _Volume;
        set
        {
            _Volume = Mathf.Clamp01(value);
            if (FadeRoutine == null)
                ApplyVolume();
        }
    }

    /// <summary>The fade level, 0 to 1.</summary>
    private float CurrentVolume
    {
        get => _v;
        set => _v = value;
    }

    protected override void MyAwake()
    {
        AudioSource = GetComponent<AudioSource>();
        _Volume = 1f;
        _v = 0f;
        if (AudioSource)
        {
            AudioSource!.priority = 0;
            ApplyVolume();
        }
        else
        {
            Debug.LogError("找不到AudioSource组件！" + gameObject.name, gameObject);
        }
        FadeDones = new List<Action>();
        preQuitHandler = PreQuit;
        HostWiring wiring = HostWiring.Current;
        wiring.AddPreReloadHandler(preQuitHandler);
        IApplicationQuit app = wiring.Application
            ?? throw new InvalidOperationException("MusicController needs the application object for its quit handler: " + gameObject.name);
        app.AddQuitHandler(preQuitHandler, 0);
        quitRegistered = true;
    }

    // The handlers are static lists that outlive this component; left behind they would stop a destroyed source.
    protected override void MyDestroy()
    {
        if (preQuitHandler == null)
            return;
        HostWiring wiring = HostWiring.Current;
        wiring.RemovePreReloadHandler(preQuitHandler);
        if (quitRegistered && wiring.Application is { } app)
            app.RemoveQuitHandler(preQuitHandler);
        preQuitHandler = null;
    }

    private void PreQuit()
    {
        Stop();
        InQuit = true;
    }

    private void ApplyVolume()
    {
        if (AudioSource)
            AudioSource!.volume = _Volume * _v;
    }

    /// <summary>
    /// Fades the music that plays out and <paramref name="musicClip"/> in at <paramref name="NextVolume"/>; the
    /// delays have no effect. <paramref name="fadeDone"/> runs when a fade-in ends, after those queued later.
    /// </summary>
    public void CrossFade(AudioClip? musicClip, float NextVolume, float delayMin, float delayMax, float fadeOutTime, float fadeInTime,
        bool notLoop, Action fadeDone)
    {
        if (InQuit)
            return;
        StopFade();
        MusicClip = musicClip;
        FadeDones.Add(fadeDone);
        NotLoop = notLoop;
        FadeInStep = fadeInTime <= 0f ? 1f : Math.Min(1f, StepSeconds / fadeInTime);
        FadeOutStep = fadeOutTime <= 0f ? 1f : Math.Min(1f, StepSeconds / fadeOutTime);
        FadeRoutine = StartCoroutine(FadeOut(NextVolume));
    }

    /// <summary>Stops at once; the waiting callbacks are dropped uncalled.</summary>
    public void Stop()
    {
        StopFade();
        _v = 0f;
        MusicClip = null;
        FadeDones.Clear();
        if (AudioSource)
        {
            AudioSource!.Stop();
            AudioSource.clip = null;
        }
    }

    private void StopFade()
    {
        if (FadeRoutine != null)
        {
            StopCoroutine(FadeRoutine);
            FadeRoutine = null;
        }
    }

    private IEnumerator FadeOut(float nextVolume)
    {
        yield return null;
        AudioSource? source = AudioSource;
        if (source && source!.clip != MusicClip)
        {
            if (source.isPlaying)
            {
                // The level starts where it is: 1 after a finished fade-in.
                while (_v > 0f)
                {
                    yield return null;
                    ApplyVolume();
                    _v = Math.Max(_v - FadeOutStep, 0f);
                }
                source.volume = 0f;
                source.Stop();
                source.clip = null;
            }
            else
            {
                source.clip = null;
            }
        }
        Volume = nextVolume;
        FadeRoutine = StartCoroutine(FadeIn());
    }

    private IEnumerator FadeIn()
    {
        yield return null;
        yield return null;
        AudioSource? source = AudioSource;
        if (MusicClip && source)
        {
            source!.clip = MusicClip;
            source.Play();
            source.loop = !NotLoop;
            while (_v < 1f)
            {
                yield return null;
                ApplyVolume();
                _v = Math.Min(_v + FadeInStep, 1f);
            }
            ApplyVolume();
        }
        Coroutine? mine = FadeRoutine;
        // Newest first; callbacks queued meanwhile wait for the next fade-in, and a Stop ends the pass.
        for (int index = FadeDones.Count - 1; index >= 0; index--)
        {
            if (index >= FadeDones.Count)
                break;
            FadeDones[index]?.Invoke();
            if (index >= FadeDones.Count)
                break;
            FadeDones.RemoveAt(index);
        }
        if (FadeRoutine == mine)
            FadeRoutine = null;
    }
}
