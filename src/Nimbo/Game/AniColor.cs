using NimboEngine;

/// <summary>Runs a colour property of one of its renderer's materials along a gradient, once or looping.</summary>
public sealed class AniColor : OstraBehaviour
{
    public int m_ID;
    public Gradient GColor = new();

    /// <summary>Seconds after enabling before the colour starts to move.</summary>
    public float m_StartTime = 0.1f;

    /// <summary>Frames for one pass over the gradient.</summary>
    public float m_AniSpeed = 20f;

    public string ColorName = "_Color";
    public bool Loop = true;
    public Material? m_Mat;
    public float m_DangQianTime;
    public float m_ASpeed = 1f / 20f;
    public float gTime;

    protected override void Start()
    {
        m_Mat = GetComponent<Renderer>()!.materials[m_ID];
        m_ASpeed = 1f / m_AniSpeed;
    }

    protected override void OnEnable() => Reset();

    public void Reset()
    {
        gTime = 0f;
        if (m_Mat)
            m_Mat!.SetColor(ColorName, GColor.Evaluate(0f));
        m_DangQianTime = 0f;
    }

    protected override void Update()
    {
        m_DangQianTime += Time.deltaTime;
        if (m_DangQianTime < m_StartTime)
            return;
        gTime += m_ASpeed;
        if (Loop)
            gTime %= 1f;
        else if (gTime >= 1f)
            gTime = 1f;
        m_Mat?.SetColor(ColorName, GColor.Evaluate(gTime));
    }
}
