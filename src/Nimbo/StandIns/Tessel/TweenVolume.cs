using System;
using NimboEngine;

/// <summary>Tweens the volume of the audio source on its object; a tween to silence switches the source off.</summary>
public class TweenVolume : UITweener
{
    public float from = 1f;
    public float to = 1f;

    [NonSerialized]
    private AudioSource? mSource;

    public AudioSource? audioSource
    {
        get
        {
            if (!mSource)
            {
                mSource = GetComponent<AudioSource>();
                if (!mSource)
                {
                    mSource = GetComponentInChildren<AudioSource>();
                    if (!mSource)
                    {
                        mSource = null;
                        // Nothing to drive: stay off rather than step every frame for nothing.
                        enabled = false;
                    }
                }
            }
            return mSource;
        }
    }

    public float value
    {
        get => audioSource is { } s ? s.volume : 0f;
        set
        {
            if (audioSource is { } s)
                s.volume = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = from * (1f - factor) + to * factor;
        if (audioSource is { } s)
            s.enabled = s.volume > 0.01f;
    }

    /// <summary>Starts fading the volume of the source on go to targetVolume over duration.</summary>
    public static TweenVolume Begin(GameObject go, float duration, float targetVolume)
    {
        TweenVolume comp = Begin<TweenVolume>(go, duration);
        comp.from = comp.value;
        comp.to = targetVolume;
        if (targetVolume > 0f)
        {
            AudioSource? s = comp.audioSource;
            if (s)
            {
                s!.enabled = true;
                s.Play();
            }
        }
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
