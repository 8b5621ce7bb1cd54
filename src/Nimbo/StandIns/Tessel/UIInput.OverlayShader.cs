/// <summary>The caret and the selection highlight blend over the text: they draw with the transparent shader.</summary>
public partial class UIInput
{
    partial void OnOverlayCreated(UITexture overlay) => overlay.shader = overlay.originallyShader;
}
