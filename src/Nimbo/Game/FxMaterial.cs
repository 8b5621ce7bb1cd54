using NimboEngine;

/// <summary>
/// Animates an effect material: its tint alpha along a curve over game time, its main texture tiling and
/// scrolling; and removes its object after a lifetime.
/// </summary>
public sealed class FxMaterial : OstraBehaviour
{
    private static readonly int TintColorId = Shader.PropertyToID("_TintColor");

    /// <summary>Seconds until the object is destroyed; 0 or less keeps it.</summary>
    public float life;

    public Color _TintColor = new(0.5f, 0.5f, 0.5f, 0.5f);
    public AnimationCurve alphaCurve = new(new Keyframe(0f, 1f), new Keyframe(2f, 1f));
    public Vector2 UVTile = new(1f, 1f);
    public Vector2 UVSpeed = new(0f, 0f);
    public Renderer? myRender;
    public Transform? myTransform;

    protected override void Start()
    {
        if (life > 0f)
            Invoke(nameof(YDDelete), life);
        myRender = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        if (myRender)
        {
            Material? mat = myRender!.material;
            mat?.SetColor(TintColorId, new Color(_TintColor.r, _TintColor.g, _TintColor.b, alphaCurve.Evaluate(Time.time) * _TintColor.a));
        }
        if (UVTile != new Vector2(1f, 1f))
        {
            Material? mat = myRender ? myRender!.material : null;
            if (mat != null)
                mat.mainTextureScale = UVTile;
        }
        if (UVSpeed != new Vector2(0f, 0f))
        {
            Material? mat = myRender ? myRender!.material : null;
            if (mat != null)
                mat.mainTextureOffset += Time.deltaTime * UVSpeed;
        }
    }

    public void YDDelete() => Destroy(gameObject);
}
