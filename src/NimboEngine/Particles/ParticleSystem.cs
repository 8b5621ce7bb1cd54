namespace NimboEngine;

/// <summary>
/// Play state of a particle effect. Emission and simulation are not modelled yet; the state machine is, so code
/// that starts, pauses and stops effects behaves as it will once particles are drawn.
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public bool isStopped => !isPlaying && !isPaused;
    public int particleCount { get; private set; }
    public float time { get; set; }

    public void Play() => Internal_Play(this);
    public void Pause() => Internal_Pause(this);
    public void Stop() => Internal_Stop(this);
    public void Clear() => Internal_Clear(this);

    private static bool Internal_Play(ParticleSystem self)
    {
        self.isPlaying = true;
        self.isPaused = false;
        return true;
    }

    private static bool Internal_Pause(ParticleSystem self)
    {
        if (!self.isPlaying)
            return false;
        self.isPlaying = false;
        self.isPaused = true;
        return true;
    }

    private static bool Internal_Stop(ParticleSystem self)
    {
        bool changed = self.isPlaying || self.isPaused;
        self.isPlaying = false;
        self.isPaused = false;
        self.time = 0f;
        return changed;
    }

    private static bool Internal_Clear(ParticleSystem self)
    {
        self.particleCount = 0;
        return true;
    }
}
