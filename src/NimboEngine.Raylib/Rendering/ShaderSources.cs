namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// GLSL 330 sources of the built-in programs. Attribute and matrix names are the ones the drawing library binds
/// by itself (vertexPosition, mvp, matNormal, texture0); material values arrive as uniforms named after their
/// shader properties (_Color, _MainTex_ST).
/// </summary>
internal static class ShaderSources
{
    internal const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matNormal;
uniform vec4 _MainTex_ST;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
void main()
{
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    fragNormal = mat3(matNormal) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>Texture × colour lit by one directional light over an ambient term.</summary>
    internal const string Lit = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec3 _LightDirection;
uniform vec4 _LightColor;
uniform vec4 _AmbientColor;
out vec4 finalColor;
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, -_LightDirection), 0.0);
    finalColor = vec4(base.rgb * (_AmbientColor.rgb + _LightColor.rgb * diffuse), base.a);
}
";

    internal const string UnlitTexture = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    finalColor = texture(texture0, fragTexCoord);
}
";

    internal const string UnlitColor = @"#version 330
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = _Color;
}
";

    /// <summary>Texture × colour × vertex colour, blended: UI, sprites and transparent effects.</summary>
    internal const string Transparent = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = texture(texture0, fragTexCoord) * _Color * fragColor;
}
";
}
