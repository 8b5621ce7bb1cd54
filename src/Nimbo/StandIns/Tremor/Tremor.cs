using System;
using System.Collections.Generic;
using NimboEngine;
using Random = NimboEngine.Random;

namespace Shudder;

/// <summary>
/// Camera shake: one component in the scene shakes the cameras it drives (<see cref="cameras"/>, else the main
/// camera). Every shake swings its cameras to and fro along a random direction, one swing per shake, each swing
/// weaker than the last by the decay; running shakes add up. The offset a shake adds is taken off again before the
/// next frame's is put on, so whatever else moves a camera meanwhile keeps its say.
/// </summary>
public sealed class Tremor : OstraBehaviour
{
    private sealed class Shaking
    {
        public int Remaining;
        public Vector3 Amount;
        public Vector3 RotationAmount;
        public float Distance;
        public float Speed;
        public float Decay;
        public float GuiModifier;
        public bool Scaled;
        public float Phase;
        public float Strength = 1f;
        public Vector3 Direction;
    }

    /// <summary>The scene's shake component: the first one awake, until it is destroyed.</summary>
    public static Tremor? Instance { get; private set; }

    /// <summary>The offset of screen-space elements, in the units of the position amount times the GUI modifier.</summary>
    public static Vector2 GuiShakeOffset { get; private set; }

    /// <summary>The cameras this component shakes; none given means the main camera of the moment.</summary>
    public List<Camera> cameras = new();

    private readonly List<Shaking> shakes = new();
    private readonly Dictionary<Transform, (Vector3 Position, Vector3 Euler)> applied = new();

    public int ShakeCount => shakes.Count;

    /// <summary>
    /// Starts a shake of every driven camera: <paramref name="numberOfShakes"/> swings of up to
    /// <paramref name="distance"/> × <paramref name="shakeAmount"/> in position and
    /// <paramref name="distance"/> × <paramref name="rotationAmount"/> degrees in rotation, <paramref name="speed"/>
    /// swings a second, each weaker by the factor 1 − <paramref name="decay"/>; in game time when
    /// <paramref name="multiplyByTimeScale"/>, else in real time. Fails when the scene has no shake component.
    /// </summary>
    public static void Shake(int numberOfShakes, Vector3 shakeAmount, Vector3 rotationAmount, float distance, float speed,
        float decay, float guiShakeModifier, bool multiplyByTimeScale)
    {
        Tremor self = Current();
        // A shake that can never finish a swing would hold the cameras for good.
        if (numberOfShakes <= 0 || !(speed > 0f))
            return;
        self.shakes.Add(new Shaking
        {
            Remaining = numberOfShakes, Amount = shakeAmount, RotationAmount = rotationAmount, Distance = distance,
            Speed = speed, Decay = Mathf.Clamp01(decay), GuiModifier = guiShakeModifier, Scaled = multiplyByTimeScale,
            Direction = RandomDirection(),
        });
    }

    /// <summary>Ends every running shake at once and puts the cameras back. Fails when the scene has no shake component.</summary>
    public static void CancelShake()
    {
        Tremor self = Current();
        self.shakes.Clear();
        self.TakeOff();
    }

    private static Tremor Current()
    {
        // When the scene's component went away, another one in the scene takes its place.
        if (!Instance)
            Instance = FindObjectOfType<Tremor>();
        return Instance ? Instance! : throw new InvalidOperationException("the scene has no camera shake component");
    }

    protected override void Awake()
    {
        if (!Instance)
            Instance = this;
    }

    protected override void LateUpdate()
    {
        TakeOff();
        if (shakes.Count == 0)
            return;

        Vector3 position = Vector3.zero, euler = Vector3.zero;
        for (int i = shakes.Count - 1; i >= 0; i--)
        {
            Shaking s = shakes[i];
            s.Phase += (s.Scaled ? Time.deltaTime : Time.unscaledDeltaTime) * s.Speed;
            if (s.Phase >= 1f && s.Remaining > 0)
            {
                // The swings finished since the last frame, taken at once: a huge speed finishes them all in one
                // frame instead of holding it for one step each.
                float whole = MathF.Floor(s.Phase);
                int swings = whole >= s.Remaining ? s.Remaining : (int)whole;
                s.Phase -= swings;
                s.Remaining -= swings;
                s.Strength *= MathF.Pow(1f - s.Decay, swings);
                s.Direction = RandomDirection();
            }

            if (s.Remaining <= 0)
            {
                shakes.RemoveAt(i);
                continue;
            }

            float swing = Mathf.Sin(s.Phase * 2f * Mathf.PI) * s.Strength * s.Distance;
            Vector3 p = Vector3.Scale(s.Amount, s.Direction) * swing;
            position += p;
            euler += Vector3.Scale(s.RotationAmount, s.Direction) * swing;
            GuiShakeOffset += new Vector2(p.x, p.y) * s.GuiModifier;
        }

        if (shakes.Count == 0)
            return;
        foreach (Camera camera in Driven())
        {
            Transform t = camera.transform;
            t.localPosition += position;
            t.localRotation *= Quaternion.Euler(euler);
            applied[t] = (position, euler);
        }
    }

    protected override void OnDisable() => TakeOff();

    protected override void OnDestroy()
    {
        TakeOff();
        shakes.Clear();
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>Removes what the last frame put on the cameras.</summary>
    private void TakeOff()
    {
        GuiShakeOffset = Vector2.zero;
        foreach (var (t, (position, euler)) in applied)
        {
            if (!t)
                continue;
            t.localRotation *= Quaternion.Inverse(Quaternion.Euler(euler));
            t.localPosition -= position;
        }
        applied.Clear();
    }

    private IEnumerable<Camera> Driven()
    {
        bool any = false;
        foreach (Camera camera in cameras)
        {
            if (!camera)
                continue;
            any = true;
            yield return camera;
        }

        if (!any && Camera.main is { } main && main)
            yield return main;
    }

    private static Vector3 RandomDirection() =>
        new(Random.Range(0f, 1f) < 0.5f ? -1f : 1f, Random.Range(0f, 1f) < 0.5f ? -1f : 1f, Random.Range(0f, 1f) < 0.5f ? -1f : 1f);
}
