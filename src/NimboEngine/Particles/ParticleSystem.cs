using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// A particle effect: a cycle of <c>main.duration</c> seconds during which it emits particles at a rate and in
/// bursts, from a shape, each living its start lifetime. Its modules are plain data on the system (changing a
/// module changes the system). Playing, pausing and stopping take the child systems along by default. A stopped
/// system that still has live particles keeps simulating them ("stopping") until the last one dies. Child systems
/// named as sub-emitters do not emit by themselves: they emit where their parent's particles are born or die.
/// Positions live in the system's local space, or in world space when <c>main.simulationSpace</c> says so.
/// </summary>
[RequireComponent(typeof(ParticleSystemRenderer))]
public sealed partial class ParticleSystem : Component
{
    // Systems that are each other's sub-emitters must not feed each other for ever.
    private const int MaxSubEmitterDepth = 4;

    [ThreadStatic]
    private static int subEmitterDepth;

    private static readonly List<ParticleSystem> ParentScratch = new();

    private const float MaxStep = 1f / 30f;

    [SerializeField] private MainModule mainModule = new();
    [SerializeField] private EmissionModule emissionModule = new();
    [SerializeField] private ShapeModule shapeModule = new();
    [SerializeField] private SubEmittersModule subEmittersModule = new();
    [SerializeField] private uint seed;
    [SerializeField] private bool autoRandomSeed = true;

    [NonSerialized] private readonly List<Particle> particles = new();
    [NonSerialized] private System.Random random = new(0);

    // Whether random was seeded by the clock for an automatic seed (rather than by a seed that was set).
    [NonSerialized] private bool clockSeeded;
    [NonSerialized] private bool playing;
    [NonSerialized] private bool paused;
    [NonSerialized] private bool emitting;
    [NonSerialized] private float cycleTime;
    [NonSerialized] private float delayLeft;
    [NonSerialized] private float rateCarry;
    [NonSerialized] private int cyclesDone;
    [NonSerialized] private int[] burstsFired = Array.Empty<int>();
    [NonSerialized] private int subEmitterCheckFrame = -1;
    [NonSerialized] private bool subEmitterCheck;

    public MainModule main
    {
        get => mainModule;
        set => mainModule = value ?? new MainModule();
    }

    public EmissionModule emission
    {
        get => emissionModule;
        set => emissionModule = value ?? new EmissionModule();
    }

    public ShapeModule shape
    {
        get => shapeModule;
        set => shapeModule = value ?? new ShapeModule();
    }

    public SubEmittersModule subEmitters
    {
        get => subEmittersModule;
        set => subEmittersModule = value ?? new SubEmittersModule();
    }

    public uint randomSeed
    {
        get => seed;
        set
        {
            seed = value;
            autoRandomSeed = false;
            random = new System.Random(unchecked((int)value));
            clockSeeded = false;
        }
    }

    public bool useAutoRandomSeed
    {
        get => autoRandomSeed;
        set => autoRandomSeed = value;
    }

    public bool isPlaying => playing && !paused;

    public bool isPaused => paused;

    public bool isStopped => !playing && !paused;

    public bool isEmitting => playing && emitting && !paused;

    public int particleCount => particles.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => cycleTime;
        set => cycleTime = Math.Clamp(value, 0f, Math.Max(0f, main.duration));
    }

    public bool loop { get => main.loop; set => main.loop = value; }

    public float duration => main.duration;

    public float playbackSpeed { get => main.simulationSpeed; set => main.simulationSpeed = value; }

    public bool playOnAwake { get => main.playOnAwake; set => main.playOnAwake = value; }

    public int maxParticles { get => main.maxParticles; set => main.maxParticles = Math.Max(0, value); }

    public float startDelay { get => main.startDelayMultiplier; set => main.startDelayMultiplier = value; }

    public float startLifetime { get => main.startLifetimeMultiplier; set => main.startLifetimeMultiplier = value; }

    public float startSpeed { get => main.startSpeedMultiplier; set => main.startSpeedMultiplier = value; }

    public float startSize { get => main.startSizeMultiplier; set => main.startSizeMultiplier = value; }

    public Color startColor { get => main.startColor; set => main.startColor = value; }

    public float startRotation { get => main.startRotationMultiplier; set => main.startRotationMultiplier = value; }

    public ParticleSystemScalingMode scalingMode { get => main.scalingMode; set => main.scalingMode = value; }

    /// <summary>Whether the system (and its children) still plays or has live particles.</summary>
    public bool IsAlive() => IsAlive(true);

    public bool IsAlive(bool withChildren)
    {
        using SystemList systems = Systems(withChildren);
        foreach (ParticleSystem p in systems.Items)
        {
            if (p.playing || p.particles.Count > 0)
                return true;
        }
        return false;
    }

    public void Play() => Play(true);

    public void Play(bool withChildren)
    {
        using SystemList systems = Systems(withChildren);
        foreach (ParticleSystem p in systems.Items)
            Internal_Play(p);
    }

    public void Pause() => Pause(true);

    public void Pause(bool withChildren)
    {
        using SystemList systems = Systems(withChildren);
        foreach (ParticleSystem p in systems.Items)
            Internal_Pause(p);
    }

    public void Stop() => Stop(true, ParticleSystemStopBehavior.StopEmitting);

    public void Stop(bool withChildren) => Stop(withChildren, ParticleSystemStopBehavior.StopEmitting);

    /// <summary>Stops emitting; with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> the live particles go too.</summary>
    public void Stop(bool withChildren, ParticleSystemStopBehavior stopBehavior)
    {
        using SystemList systems = Systems(withChildren);
        foreach (ParticleSystem p in systems.Items)
        {
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
                Internal_Clear(p);
            Internal_Stop(p);
        }
    }

    public void Clear() => Clear(true);

    public void Clear(bool withChildren)
    {
        using SystemList systems = Systems(withChildren);
        foreach (ParticleSystem p in systems.Items)
            Internal_Clear(p);
    }

    public void Simulate(float t) => Simulate(t, true, true, true);

    public void Simulate(float t, bool withChildren) => Simulate(t, withChildren, true, true);

    public void Simulate(float t, bool withChildren, bool restart) => Simulate(t, withChildren, restart, true);

    /// <summary>
    /// Runs the system <paramref name="t"/> seconds at once (from a fresh start when <paramref name="restart"/>),
    /// then leaves it paused there.
    /// </summary>
    public void Simulate(float t, bool withChildren, bool restart, bool fixedTimeStep)
    {
        using SystemList systems = Systems(withChildren);
        foreach (ParticleSystem p in systems.Items)
        {
            if (restart)
            {
                p.particles.Clear();
                p.playing = false;
                p.paused = false;
            }
            if (!p.playing)
                p.Begin();
            p.paused = false;
            if (t > 0f)
                p.Advance(t);
            if (p.playing)
                p.paused = true;
        }
    }

    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            EmitOne(null);
    }

    /// <summary>Makes <paramref name="count"/> particles now, with the parameters' values where they are set.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        for (int i = 0; i < count; i++)
            EmitOne(emitParams);
    }

    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(into.Length, particles.Count);
        particles.CopyTo(0, into, 0, n);
        return n;
    }

    public void SetParticles(Particle[] source, int size)
    {
        ArgumentNullException.ThrowIfNull(source);
        particles.Clear();
        for (int i = 0; i < Math.Min(size, source.Length); i++)
        {
            if (source[i].remainingLifetime > 0f)
                particles.Add(source[i]);
        }
    }

    internal List<Particle> Live => particles;

    private static bool Internal_Play(ParticleSystem self)
    {
        if (self.paused)
        {
            self.paused = false;
            return true;
        }
        if (self.playing && self.emitting)
            return false;
        self.Begin();
        return true;
    }

    private static bool Internal_Pause(ParticleSystem self)
    {
        if (!self.playing || self.paused)
            return false;
        self.paused = true;
        return true;
    }

    private static bool Internal_Stop(ParticleSystem self)
    {
        bool changed = self.playing || self.paused;
        self.emitting = false;
        self.paused = false;
        self.cycleTime = 0f;
        self.playing = self.particles.Count > 0;
        return changed;
    }

    private static bool Internal_Clear(ParticleSystem self)
    {
        self.particles.Clear();
        if (self.playing && !self.emitting)
            self.playing = false;
        return true;
    }

    private void Begin()
    {
        // A fresh start under an automatic seed draws from a generator seeded by the clock; later starts go on
        // drawing from it, so each still differs from the one before and none makes a generator of its own.
        if (autoRandomSeed && !playing && particles.Count == 0 && !clockSeeded)
        {
            random = new System.Random(unchecked(GetInstanceID() * 7919 + Environment.TickCount));
            clockSeeded = true;
        }
        playing = true;
        paused = false;
        emitting = true;
        cycleTime = 0f;
        cyclesDone = 0;
        rateCarry = 0f;
        delayLeft = Math.Max(0f, main.startDelay.Evaluate(0f, (float)random.NextDouble()));
        if (burstsFired.Length == emission.bursts.Length)
            Array.Clear(burstsFired);
        else
            burstsFired = new int[emission.bursts.Length];
        AnimationDriver.Add(this);
    }

    /// <summary>
    /// What a play needs is made when the system wakes, so that the first play (a hit's sparks, long after the scene
    /// loaded) makes nothing: room for the particles its emission makes at most (and for their quads in its
    /// renderer), the generator an automatic seed draws from, the count of each burst, and a list to lend to calls
    /// over the system and its children.
    /// </summary>
    private void Prepare()
    {
        int most = MostParticles();
        particles.EnsureCapacity(most);
        if (TryGetComponent(out ParticleSystemRenderer? renderer))
            renderer!.Reserve(most);
        if (autoRandomSeed && !clockSeeded)
        {
            random = new System.Random(unchecked(GetInstanceID() * 7919 + Environment.TickCount));
            clockSeeded = true;
        }
        if (SpareLists.Count == 0)
            SpareLists.Push(new List<ParticleSystem>(4));
        if (burstsFired.Length != emission.bursts.Length)
            burstsFired = new int[emission.bursts.Length];
    }

    /// <summary>
    /// How many particles the emission keeps alive at most: its bursts (once per cycle, a cycle's particles living
    /// on into the next ones when the system loops) and its rate over the longest lifetime, up to
    /// <c>main.maxParticles</c>; a rate or a lifetime that follows a curve is taken to reach the maximum.
    /// </summary>
    internal int MostParticles()
    {
        int max = Math.Max(0, main.maxParticles);
        float life = Most(main.startLifetime);
        double bursts = 0;
        foreach (Burst burst in emission.bursts)
        {
            if (burst.maxCount > 0)
                bursts += burst.maxCount * (burst.cycleCount > 0 ? (double)burst.cycleCount : double.PositiveInfinity);
        }
        if (main.loop && bursts > 0)
            bursts *= 1 + Math.Ceiling(life / Math.Max(main.duration, 0.001f));
        float rate = Most(emission.rateOverTime);
        double fromRate = rate > 0f ? Math.Ceiling((double)rate * life) : 0;
        double most = bursts + fromRate;
        return double.IsNaN(most) || most >= max ? max : (int)most;
    }

    private static float Most(MinMaxCurve curve) => curve.mode switch
    {
        ParticleSystemCurveMode.Constant => curve.constantMax,
        ParticleSystemCurveMode.TwoConstants => Math.Max(curve.constantMin, curve.constantMax),
        _ => float.PositiveInfinity,
    };

    // The system and its children, this one first, in a list lent for the call: calls made every frame (a hit's
    // sparks, a check whether an effect is alive) make no list of their own.
    private SystemList Systems(bool withChildren)
    {
        ThrowIfDestroyed();
        List<ParticleSystem> list = SpareLists.Count > 0 ? SpareLists.Pop() : new List<ParticleSystem>();
        if (!withChildren)
        {
            list.Add(this);
            return new SystemList(list);
        }
        gameObject.GetComponentsInChildren(true, list);
        // Found by reference: the list's own search would make the type's equality comparer on the first call.
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], this))
            {
                list.RemoveAt(i);
                break;
            }
        }
        list.Insert(0, this);
        return new SystemList(list);
    }

    private static readonly Stack<List<ParticleSystem>> SpareLists = new();

    private readonly struct SystemList(List<ParticleSystem> items) : IDisposable
    {
        public List<ParticleSystem> Items { get; } = items;

        public void Dispose()
        {
            Items.Clear();
            SpareLists.Push(Items);
        }
    }

    internal override void OnEngineAwake()
    {
        Prepare();
        AnimationDriver.Add(this);
        if (main.playOnAwake && !IsSubEmitterOfParent())
            Internal_Play(this);
    }

    internal override void OnEngineDestroy() => AnimationDriver.Remove(this);

    internal void FrameUpdate(float deltaTime)
    {
        if (!playing || paused || !gameObject.activeInHierarchy)
            return;
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : deltaTime) * main.simulationSpeed;
        if (dt > 0f)
            Advance(dt);
    }

    /// <summary>The longest span one advance simulates: 3000 short steps.</summary>
    internal const float MaxSpan = 100f;

    // Long spans are cut into short steps, so particles born early in the span have aged by its end. A longer span
    // than MaxSpan (a script may simulate years, or a huge playback speed make one frame that long) keeps only its
    // last MaxSpan seconds: stepping through all of it would hold the frame for good, and what a system shows after
    // a long run is its recent past.
    private void Advance(float seconds)
    {
        if (seconds > MaxSpan)
            seconds = MaxSpan;
        while (seconds > 0f && playing)
        {
            float step = Math.Min(seconds, MaxStep);
            Step(step);
            seconds -= step;
        }
    }

    private void Step(float dt)
    {
        Age(dt);
        if (emitting)
        {
            float run = dt;
            if (delayLeft > 0f)
            {
                float used = Math.Min(delayLeft, run);
                delayLeft -= used;
                run -= used;
            }
            if (run > 0f)
                EmitOverTime(run);
        }
        if (!emitting && particles.Count == 0)
            playing = false;
    }

    private void Age(float dt)
    {
        Vector3 gravity = new Vector3(0f, -9.81f, 0f) * main.gravityModifier.Evaluate(CycleFraction, 0.5f);
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            Particle p = particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                particles.RemoveAt(i);
                FireSubEmitters(ParticleSystemSubEmitterType.Death, p);
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            particles[i] = p;
        }
    }

    private float CycleFraction => main.duration > 0f ? cycleTime / main.duration : 0f;

    private void EmitOverTime(float dt)
    {
        float duration = Math.Max(main.duration, 0.0001f);
        while (dt > 0f && emitting)
        {
            float slice = Math.Min(dt, duration - cycleTime);
            float from = cycleTime;
            cycleTime += slice;
            dt -= slice;
            if (emission.enabled && !IsSubEmitterOfParent())
            {
                rateCarry += emission.rateOverTime.Evaluate(CycleFraction, (float)random.NextDouble()) * slice;
                // A hair of slack keeps rounding from losing a particle that is due exactly now.
                int due = (int)MathF.Floor(rateCarry + 1e-4f);
                rateCarry -= due;
                for (int i = 0; i < due; i++)
                    EmitOne(null);
                FireBursts(from, cycleTime);
            }
            if (cycleTime >= duration - 1e-6f)
            {
                if (main.loop)
                {
                    cycleTime = 0f;
                    cyclesDone++;
                    Array.Clear(burstsFired);
                }
                else
                {
                    cycleTime = main.duration;
                    emitting = false;
                }
            }
        }
    }

    private void FireBursts(float from, float to)
    {
        Burst[] bursts = emission.bursts;
        if (burstsFired.Length != bursts.Length)
            burstsFired = new int[bursts.Length];
        for (int b = 0; b < bursts.Length; b++)
        {
            Burst burst = bursts[b];
            int cycles = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
            while (burstsFired[b] < cycles)
            {
                float at = burst.time + burstsFired[b] * Math.Max(burst.repeatInterval, 0.0001f);
                bool due = from == 0f ? at <= to : at > from && at <= to;
                if (!due && !(at < from))
                    break;
                burstsFired[b]++;
                int count = burst.minCount + (burst.maxCount > burst.minCount ? random.Next(burst.maxCount - burst.minCount + 1) : 0);
                for (int i = 0; i < count; i++)
                    EmitOne(null);
            }
        }
    }

    private void EmitOne(EmitParams? overrides)
    {
        if (particles.Count >= main.maxParticles)
            return;
        float pick = (float)random.NextDouble();
        float at = CycleFraction;
        (Vector3 position, Vector3 direction) = ShapePoint();
        var p = new Particle
        {
            position = position,
            velocity = direction * main.startSpeed.Evaluate(at, pick),
            startLifetime = Math.Max(0.0001f, main.startLifetime.Evaluate(at, pick)),
            startSize = main.startSize.Evaluate(at, pick),
            startSize3D = main.startSize3D
                ? new Vector3(main.startSizeX.Evaluate(at, pick), main.startSizeY.Evaluate(at, pick), main.startSizeZ.Evaluate(at, pick))
                : Vector3.one * main.startSize.Evaluate(at, pick),
            rotation = main.startRotation.Evaluate(at, pick),
            rotation3D = main.startRotation3D
                ? new Vector3(main.startRotationX.Evaluate(at, pick), main.startRotationY.Evaluate(at, pick), main.startRotationZ.Evaluate(at, pick))
                : new Vector3(0f, 0f, main.startRotation.Evaluate(at, pick)),
            startColor = main.startColor,
            randomSeed = (uint)random.Next(),
        };
        if (overrides is { } e)
        {
            if (e.HasPosition)
                p.position = e.applyShapeToPosition ? p.position + e.position : e.position;
            if (e.HasVelocity)
                p.velocity = e.velocity;
            if (e.HasLifetime)
                p.startLifetime = Math.Max(0.0001f, e.startLifetime);
            if (e.HasStartSize)
            {
                p.startSize = e.startSize;
                p.startSize3D = Vector3.one * e.startSize;
            }
            if (e.HasStartSize3D)
            {
                p.startSize3D = e.startSize3D;
                p.startSize = e.startSize3D.x;
            }
            if (e.HasRotation)
            {
                p.rotation = e.rotation;
                p.rotation3D = new Vector3(0f, 0f, e.rotation);
            }
            if (e.HasRotation3D)
            {
                p.rotation3D = e.rotation3D;
                p.rotation = e.rotation3D.z;
            }
            if (e.HasColor)
                p.startColor = e.startColor;
        }
        p.remainingLifetime = p.startLifetime;
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = transform.TransformPoint(p.position);
            p.velocity = transform.TransformDirection(p.velocity);
        }
        particles.Add(p);
        // A particle made outside of play still needs the system to age it.
        if (!playing)
        {
            playing = true;
            emitting = false;
            AnimationDriver.Add(this);
        }
        FireSubEmitters(ParticleSystemSubEmitterType.Birth, p);
    }

    private (Vector3 position, Vector3 direction) ShapePoint()
    {
        ShapeModule s = shape;
        if (!s.enabled)
            return (Vector3.zero, new Vector3(0f, 0f, 1f));
        Vector3 position, direction;
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                direction = RandomDirection();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere && direction.z < 0f)
                    direction.z = -direction.z;
                position = direction * (s.radius * (float)random.NextDouble());
                break;
            case ParticleSystemShapeType.Box:
                position = new Vector3(((float)random.NextDouble() - 0.5f) * s.scale.x, ((float)random.NextDouble() - 0.5f) * s.scale.y,
                    ((float)random.NextDouble() - 0.5f) * s.scale.z);
                direction = new Vector3(0f, 0f, 1f);
                break;
            case ParticleSystemShapeType.Circle:
            {
                float a = (float)random.NextDouble() * MathF.PI * 2f, r = s.radius * MathF.Sqrt((float)random.NextDouble());
                position = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                direction = position.sqrMagnitude > 0f ? position.normalized : new Vector3(1f, 0f, 0f);
                break;
            }
            case ParticleSystemShapeType.Edge:
                position = new Vector3(((float)random.NextDouble() * 2f - 1f) * s.radius, 0f, 0f);
                direction = new Vector3(0f, 1f, 0f);
                break;
            case ParticleSystemShapeType.Cone:
            {
                float a = (float)random.NextDouble() * MathF.PI * 2f, r = s.radius * MathF.Sqrt((float)random.NextDouble());
                position = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float spread = MathF.Tan(Math.Clamp(s.angle, 0f, 89.9f) * Mathf.Deg2Rad);
                float k = s.radius > 0f ? r / s.radius : 0f;
                direction = new Vector3(MathF.Cos(a) * spread * k, MathF.Sin(a) * spread * k, 1f).normalized;
                break;
            }
            default:
                position = Vector3.zero;
                direction = RandomDirection();
                break;
        }
        return (position + s.position, direction);
    }

    private Vector3 RandomDirection()
    {
        float z = (float)random.NextDouble() * 2f - 1f, a = (float)random.NextDouble() * MathF.PI * 2f;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    private void FireSubEmitters(ParticleSystemSubEmitterType type, Particle source)
    {
        if (!subEmitters.enabled || subEmitters.emitters.Count == 0 || subEmitterDepth >= MaxSubEmitterDepth)
            return;
        subEmitterDepth++;
        try
        {
            FireSubEmittersNow(type, source);
        }
        finally
        {
            subEmitterDepth--;
        }
    }

    private void FireSubEmittersNow(ParticleSystemSubEmitterType type, Particle source)
    {
        Vector3 world = main.simulationSpace == ParticleSystemSimulationSpace.World ? source.position : transform.TransformPoint(source.position);
        foreach (SubEmitter e in subEmitters.emitters)
        {
            if (e.type != type || !e.system || e.system == this)
                continue;
            ParticleSystem sub = e.system!;
            var at = new EmitParams();
            at.position = sub.main.simulationSpace == ParticleSystemSimulationSpace.World ? world : sub.transform.InverseTransformPoint(world);
            if ((e.properties & ParticleSystemSubEmitterProperties.InheritColor) != 0)
                at.startColor = source.startColor;
            if ((e.properties & ParticleSystemSubEmitterProperties.InheritSize) != 0)
                at.startSize = source.startSize;
            if ((e.properties & ParticleSystemSubEmitterProperties.InheritRotation) != 0)
                at.rotation3D = source.rotation3D;
            if ((e.properties & ParticleSystemSubEmitterProperties.InheritLifetime) != 0)
                at.startLifetime = source.startLifetime;
            sub.Emit(at, Math.Max(1, e.emitCount));
        }
    }

    // A system that another system lists as its sub-emitter emits only for that parent. Asked every step, so
    // the answer is kept for the frame.
    private bool IsSubEmitterOfParent()
    {
        int frame = Time.frameCount;
        if (subEmitterCheckFrame != frame)
        {
            subEmitterCheckFrame = frame;
            subEmitterCheck = FindSubEmitterParent();
        }
        return subEmitterCheck;
    }

    private bool FindSubEmitterParent()
    {
        for (Transform? t = owner?.transform.parent; t is not null; t = t.parent)
        {
            ParentScratch.Clear();
            t.gameObject.GetComponents(ParentScratch);
            foreach (ParticleSystem p in ParentScratch)
            {
                if (!p.subEmitters.enabled)
                    continue;
                foreach (SubEmitter e in p.subEmitters.emitters)
                {
                    if (e.system == this)
                        return true;
                }
            }
        }
        return false;
    }
}
