/*
 * Holds the settings a particle system reads as it runs, and the per-call overrides for emitting
 * by hand. Each step ages the live particles under the gravity set here, then turns the emission
 * rate and bursts into births. A birth takes a point and direction from the shape, evaluates the
 * start values, applies the overrides that are set and fires the birth sub-emitters. Start values
 * are read at birth, so changing them leaves live particles as they are. Limits are mostly applied
 * where the values are read, not here.
 */
using System;
using System.Collections.Generic;

namespace NimboEngine;

public partial class ParticleSystem
{
    /// <summary>The cycle, the start values of new particles and how the system runs.</summary>
    [Serializable]
    public sealed class MainModule
    {
        public float duration = 5f;
        public bool loop = true;
        public bool prewarm;
        public MinMaxCurve startDelay = 0f;
        /// <summary>
        /// EmitOne evaluates lifetime, speed, size and rotation with one random pick per particle,
        /// so these values vary together. The resulting lifetime is raised to at least 0.0001
        /// seconds.
        /// </summary>
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        /// <summary>
        /// When false, startSize fills all three axes and the X, Y and Z curves are ignored.
        /// </summary>
        public bool startSize3D;
        public MinMaxCurve startSize = 1f;
        public MinMaxCurve startSizeX = 1f;
        public MinMaxCurve startSizeY = 1f;
        public MinMaxCurve startSizeZ = 1f;
        public bool startRotation3D;
        /// <summary>Degrees about the view axis.</summary>
        public MinMaxCurve startRotation = 0f;
        public MinMaxCurve startRotationX = 0f;
        public MinMaxCurve startRotationY = 0f;
        public MinMaxCurve startRotationZ = 0f;
        public Color startColor = Color.white;
        /// <summary>
        /// Scales a pull of 9.81 along negative y and is evaluated again at every step, so a change
        /// also bends the paths of live particles. A value of 0.5 gives 4.905.
        /// </summary>
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        /// <summary>
        /// Multiplies the frame's time; at zero or below the system does not advance. Simulate does
        /// not apply it.
        /// </summary>
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;
        public bool playOnAwake = true;
        /// <summary>
        /// At this count EmitOne drops new particles without an error; none are queued for later.
        /// </summary>
        public int maxParticles = 1000;

        /// <summary>
        /// These multipliers keep no state: each reads and writes the curve in its field, so
        /// replacing the curve replaces the multiplier too.
        /// </summary>
        public float startDelayMultiplier { get => startDelay.Multiplier; set => startDelay.Multiplier = value; }
        public float startLifetimeMultiplier { get => startLifetime.Multiplier; set => startLifetime.Multiplier = value; }
        public float startSpeedMultiplier { get => startSpeed.Multiplier; set => startSpeed.Multiplier = value; }
        public float startSizeMultiplier { get => startSize.Multiplier; set => startSize.Multiplier = value; }
        public float startSizeXMultiplier { get => startSizeX.Multiplier; set => startSizeX.Multiplier = value; }
        public float startSizeYMultiplier { get => startSizeY.Multiplier; set => startSizeY.Multiplier = value; }
        public float startSizeZMultiplier { get => startSizeZ.Multiplier; set => startSizeZ.Multiplier = value; }
        public float startRotationMultiplier { get => startRotation.Multiplier; set => startRotation.Multiplier = value; }
        public float startRotationXMultiplier { get => startRotationX.Multiplier; set => startRotationX.Multiplier = value; }
        public float startRotationYMultiplier { get => startRotationY.Multiplier; set => startRotationY.Multiplier = value; }
        public float startRotationZMultiplier { get => startRotationZ.Multiplier; set => startRotationZ.Multiplier = value; }
        public float gravityModifierMultiplier { get => gravityModifier.Multiplier; set => gravityModifier.Multiplier = value; }
    }

    /// <summary>How many particles the running system makes: a rate per second and bursts at times of the cycle.</summary>
    [Serializable]
    public sealed class EmissionModule
    {
        /// <summary>
        /// When false, rate and bursts are skipped but the cycle still runs to its end; Emit still
        /// makes particles.
        /// </summary>
        public bool enabled = true;
        /// <summary>
        /// Fractions carry over between steps: a rate of 10 adds about 0.33 per step of 1/30
        /// second, so one particle is born every third step.
        /// </summary>
        public MinMaxCurve rateOverTime = 10f;
        public Burst[] bursts = Array.Empty<Burst>();

        public float rateOverTimeMultiplier { get => rateOverTime.Multiplier; set => rateOverTime.Multiplier = value; }

        public int burstCount => bursts.Length;

        /// <summary>
        /// Null becomes an empty array because readers use the length unchecked. The system counts
        /// firings by index, and an array of another length resets those counts, so bursts already
        /// passed in this cycle fire again.
        /// </summary>
        public void SetBursts(Burst[] value) => bursts = value is null ? Array.Empty<Burst>() : (Burst[])value.Clone();

        /// <summary>
        /// Fills as much as fits and returns that number: with three bursts and room for two, it
        /// copies the first two and returns 2.
        /// </summary>
        public int GetBursts(Burst[] into)
        {
            ArgumentNullException.ThrowIfNull(into);
            int n = Math.Min(into.Length, bursts.Length);
            Array.Copy(bursts, into, n);
            return n;
        }

        public Burst GetBurst(int index) => bursts[index];

        /// <summary>
        /// The firing count at this index is kept, so a burst that has used up its cycles stays
        /// spent until the counts are cleared.
        /// </summary>
        public void SetBurst(int index, Burst burst) => bursts[index] = burst;
    }

    /// <summary>Where new particles start and which way they fly.</summary>
    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>
        /// The cone's lean grows from the axis to the full angle at this radius; with radius 0
        /// every particle flies straight along z.
        /// </summary>
        public float radius = 1f;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle = 25f;
        public Vector3 position = Vector3.zero;
        /// <summary>
        /// Only the box reads this, as its full side lengths: 1 spans -0.5 to 0.5.
        /// </summary>
        public Vector3 scale = Vector3.one;
        public MeshRenderer? meshRenderer;
        public SkinnedMeshRenderer? skinnedMeshRenderer;
        public Mesh? mesh;
    }

    /// <summary>One system that emits where particles of its parent are born or die.</summary>
    [Serializable]
    public sealed class SubEmitter
    {
        /// <summary>
        /// An entry is skipped when this is null or is the system that owns the list.
        /// </summary>
        public ParticleSystem? system;
        public ParticleSystemSubEmitterType type = ParticleSystemSubEmitterType.Birth;
        public ParticleSystemSubEmitterProperties properties = ParticleSystemSubEmitterProperties.InheritNothing;
        /// <summary>How many particles it emits each time (at least 1).</summary>
        public int emitCount = 1;
    }

    /// <summary>Systems that emit at the births and deaths of this system's particles.</summary>
    [Serializable]
    public sealed class SubEmittersModule
    {
        /// <summary>
        /// Also decides whether listed systems lower in the hierarchy emit by themselves: while
        /// this is false, they do. Their check is kept for a frame, so a change may show one frame
        /// late.
        /// </summary>
        public bool enabled;
        public List<SubEmitter> emitters = new();

        public int subEmittersCount => emitters.Count;

        public void AddSubEmitter(ParticleSystem subEmitter, ParticleSystemSubEmitterType type, ParticleSystemSubEmitterProperties properties)
        {
            ArgumentNullException.ThrowIfNull(subEmitter);
            emitters.Add(new SubEmitter { system = subEmitter, type = type, properties = properties });
        }

        /// <summary>
        /// Later entries move down by one, so remove several from the highest index down.
        /// </summary>
        public void RemoveSubEmitter(int index) => emitters.RemoveAt(index);

        public ParticleSystem? GetSubEmitterSystem(int index) => emitters[index].system;

        public ParticleSystemSubEmitterType GetSubEmitterType(int index) => emitters[index].type;

        public ParticleSystemSubEmitterProperties GetSubEmitterProperties(int index) => emitters[index].properties;
    }

    /// <summary>
    /// Values that override the system's start values for particles made by <see cref="Emit(EmitParams, int)"/>;
    /// a value counts once it is set, until its reset.
    /// </summary>
    public struct EmitParams
    {
        private Vector3 positionValue;
        private Vector3 velocityValue;
        private float rotationValue;
        private Vector3 rotation3DValue;
        private float startSizeValue;
        private Vector3 startSize3DValue;
        private float lifetimeValue;
        private Color32 colorValue;

        /// <summary>
        /// Separate flags are needed because zero is a valid override; a default instance overrides
        /// nothing.
        /// </summary>
        internal bool HasPosition, HasVelocity, HasRotation, HasRotation3D, HasStartSize, HasStartSize3D, HasLifetime, HasColor;

        /// <summary>
        /// Matters only when a position is set: that position is then added to the shape's point
        /// instead of replacing it.
        /// </summary>
        public bool applyShapeToPosition { get; set; }

        public Vector3 position { get => positionValue; set { positionValue = value; HasPosition = true; } }
        public Vector3 velocity { get => velocityValue; set { velocityValue = value; HasVelocity = true; } }
        public float rotation { get => rotationValue; set { rotationValue = value; HasRotation = true; } }
        public Vector3 rotation3D { get => rotation3DValue; set { rotation3DValue = value; HasRotation3D = true; } }
        public float startSize { get => startSizeValue; set { startSizeValue = value; HasStartSize = true; } }
        /// <summary>
        /// Applied after startSize, so it wins when both are set, and its x becomes the particle's
        /// single size. In the same way rotation3D wins over rotation and supplies its z.
        /// </summary>
        public Vector3 startSize3D { get => startSize3DValue; set { startSize3DValue = value; HasStartSize3D = true; } }
        public float startLifetime { get => lifetimeValue; set { lifetimeValue = value; HasLifetime = true; } }
        public Color32 startColor { get => colorValue; set { colorValue = value; HasColor = true; } }

        public void ResetPosition() => HasPosition = false;
        public void ResetVelocity() => HasVelocity = false;
        /// <summary>
        /// Clears both forms, since either one left set would still override the rotation. The
        /// stored values stay readable.
        /// </summary>
        public void ResetRotation() { HasRotation = false; HasRotation3D = false; }
        public void ResetStartSize() { HasStartSize = false; HasStartSize3D = false; }
        public void ResetStartLifetime() => HasLifetime = false;
        public void ResetStartColor() => HasColor = false;
    }
}
