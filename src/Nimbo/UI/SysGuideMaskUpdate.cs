/*
 * Awake looks up the shader property and subscribes to the UITexture on the same object; each
 * render callback then writes SquareInfo, so a changed value shows at the next draw.
 */
using NimboEngine;

/// <summary>Hands the tutorial highlight's four numbers to the material of its texture widget at every draw.</summary>
public class SysGuideMaskUpdate : OstraBehaviour
{
    public Vector4 SquareInfo;
    public Material? MaskMat;
    private UITexture? texture;
    private int squareId;
    private UIWidget.OnRenderCallback? handler;

    protected override void Awake()
    {
        squareId = Shader.PropertyToID("_SysGuideSquareInfo");
        texture = GetComponent<UITexture>();
        if (texture)
        {
            handler = OnRender;
            texture!.onRender += handler;
        }
    }

    private void OnRender(Material mat)
    {
        MaskMat = mat;
        if (MaskMat)
            MaskMat!.SetVector(squareId, SquareInfo);
    }

    protected override void OnDestroy()
    {
        // Without a UITexture, Awake leaves handler null and there is nothing to unsubscribe.
        if (texture && handler != null)
            texture!.onRender -= handler;
    }
}
