using NimboEngine;
using NimboEngine.Rendering;

namespace RuVev;

/// <summary>One shader variant that scripts want warmed: the shader, the pass and the keywords.</summary>
public struct ShaderVariantInfo
{
    public Shader Shader;
    public PassType PassType;
    public string[] Keywords;

    public ShaderVariantInfo(Shader shader, PassType passType, string[] keywords)
    {
        Shader = shader;
        PassType = passType;
        Keywords = keywords;
    }
}
