using System;
using System.Collections.Generic;
using NimboEngine.Tests.Support;

namespace NimboEngine.Tests.Support;

public enum Mood
{
    Calm,
    Angry,
}

[Flags]
public enum Powers
{
    None = 0,
    Fly = 1,
    Swim = 2,
}

[Serializable]
public class Stats
{
    public int hp;
    public float speed;
}

public struct Tint
{
    public Color color;
    public int weight;
}

/// <summary>A component with a member of every kind that scene files can set.</summary>
public class Everything : OstraBehaviour
{
    public bool flag;
    public int count;
    public long big;
    public byte small;
    public float ratio;
    public double precise;
    public string? label = "unset";
    public Mood mood;
    public Powers powers;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Vector2Int vi;
    public Quaternion q;
    public Color color;
    public Color32 color32;
    public Rect rect;
    public Bounds bounds;
    public int[]? numbers;
    public List<string>? names;
    public Stats? stats;
    public Tint tint;
#pragma warning disable CS0649 // set by scene data
    [SerializeField] private int secret;
#pragma warning restore CS0649
    public float Speed { get; set; }
    public GameObject? target;
    public Transform? targetTransform;
    public Everything? peer;
    public Component? anyComponent;
    public TextAsset? text;
    public GameObject? prefab;
    public Object? anyAsset;

    public int Secret => secret;
}

/// <summary>Writes its lifecycle to the journal, and what its reference looked like when it woke.</summary>
public class Recorder : OstraBehaviour
{
    public GameObject? other;

    /// <summary>Set by tests that watch an asynchronous load from inside the waking components.</summary>
    public static AsyncOperation? Watched;

    protected override void Awake()
    {
        string seen = other == null ? "none" : other.name;
        Journal.Write(gameObject.name + ":Awake(other=" + seen + (Watched == null ? "" : ",done=" + Watched.isDone) + ")");
    }

    protected override void OnEnable() => Journal.Write(gameObject.name + ":OnEnable");
    protected override void Start() => Journal.Write(gameObject.name + ":Start");
    protected override void OnDisable() => Journal.Write(gameObject.name + ":OnDisable");
    protected override void OnDestroy() => Journal.Write(gameObject.name + ":OnDestroy");
}

/// <summary>Requires another component, to check that a file listing both gets one of each.</summary>
[RequireComponent(typeof(Recorder))]
public class NeedsRecorder : OstraBehaviour
{
}

/// <summary>A plain engine object that files can make with {"new": …}.</summary>
/// <summary>Members naming media assets, for the checks of images and sounds.</summary>
public class Media : OstraBehaviour
{
    public Texture2D? picture;
    public AudioClip? sound;
}

public class Settings : Object
{
    public int level;
    public string title = "";
}

/// <summary>
/// A component whose setters depend on one another and act beyond storing, as widgets' do: <see cref="Total"/>
/// is worked out from <see cref="step"/> as it stands, and <see cref="Anchor"/> moves the object when set.
/// </summary>
public class OrderProbe : OstraBehaviour
{
    [SceneFieldNote("the divisor of Total")]
    public int step = 1;

    [SerializeField]
    private int anchor;

    private int total;

    /// <summary>Keeps the total a whole number of steps.</summary>
    public int Total
    {
        get => total;
        set => total = value / step * step;
    }

    [StoredIn(nameof(anchor))]
    public int Anchor
    {
        get => anchor;
        set
        {
            transform.localPosition += new Vector3(value - anchor, 0, 0);
            anchor = value;
        }
    }
}
