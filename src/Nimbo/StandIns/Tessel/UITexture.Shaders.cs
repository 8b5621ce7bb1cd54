using NimboEngine;

/// <summary>Texture widgets without a material or shader of their own draw opaque.</summary>
public partial class UITexture
{
    private static Shader? sOpaqueShader;

    /// <summary>The transparent shader, for the widgets that must blend (the input field's caret and selection).</summary>
    public Shader? originallyShader => Shader.Find("Unlit/Transparent Colored");

    partial void ChooseDefaultShader(ref Shader? shader)
    {
        if (!sOpaqueShader)
            sOpaqueShader = Shader.Find("Unlit/Opaque Colored");
        shader = sOpaqueShader;
    }
}
