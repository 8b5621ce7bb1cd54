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
uniform mat4 matModel;
uniform vec4 _MainTex_ST;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec3 fragWorldPos;
void main()
{
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    fragNormal = mat3(matNormal) * vertexNormal;
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>
    /// The scene's fog: _FogParams holds start, end, density and the mode (0 none, 1 linear, 2 exponential,
    /// 3 exponential squared), measured from _CameraPosition.
    /// </summary>
    internal const string Fog = @"in vec3 fragWorldPos;
uniform vec3 _CameraPosition;
uniform vec4 _FogColor;
uniform vec4 _FogParams;
vec3 applyFog(vec3 col)
{
    if (_FogParams.w < 0.5)
        return col;
    float d = distance(fragWorldPos, _CameraPosition);
    float f;
    if (_FogParams.w < 1.5)
        f = _FogParams.y - _FogParams.x == 0.0 ? (d < _FogParams.y ? 1.0 : 0.0) : (_FogParams.y - d) / (_FogParams.y - _FogParams.x);
    else if (_FogParams.w < 2.5)
        f = exp(-_FogParams.z * d);
    else
        f = exp(-(_FogParams.z * d) * (_FogParams.z * d));
    return mix(_FogColor.rgb, col, clamp(f, 0.0, 1.0));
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
" + Fog + @"void main()
{
    vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, -_LightDirection), 0.0);
    finalColor = vec4(applyFog(base.rgb * (_AmbientColor.rgb + _LightColor.rgb * diffuse)), base.a);
}
";

    internal const string UnlitTexture = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
" + Fog + @"void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    finalColor = vec4(applyFog(c.rgb), c.a);
}
";

    internal const string UnlitColor = @"#version 330
uniform vec4 _Color;
out vec4 finalColor;
" + Fog + @"void main()
{
    finalColor = vec4(applyFog(_Color.rgb), _Color.a);
}
";

    /// <summary>Texture × colour × vertex colour, blended: UI, sprites and transparent effects.</summary>
    internal const string Transparent = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
" + Fog + @"void main()
{
    vec4 c = texture(texture0, fragTexCoord) * _Color * fragColor;
    finalColor = vec4(applyFog(c.rgb), c.a);
}
";

    /// <summary>
    /// The UI's vertex stage: as <see cref="Vertex"/>, and it also hands on the position in the mesh's own space,
    /// which for a UI draw call is the panel's space, where the clip rectangle is given.
    /// </summary>
    internal const string UiVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 _MainTex_ST;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec2 panelPosition;
void main()
{
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    panelPosition = vertexPosition.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>The UI's looks: texture × vertex colour; grey takes the luminance; opaque ignores the texture's alpha.</summary>
    internal static string UiFragment(string look, bool clipped) => @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 panelPosition;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _ClipRange;
uniform vec4 _ClipArgs;
out vec4 finalColor;
void main()
{
    vec4 col = texture(texture0, fragTexCoord) * _Color * fragColor;
" + look switch
    {
        "gray" => "    col.rgb = vec3(dot(col.rgb, vec3(0.299, 0.587, 0.114)));\n",
        "opaque" => "    col.a = _Color.a * fragColor.a;\n",
        _ => string.Empty,
    } + (clipped
        ? @"    // _ClipRange maps the panel position to -1..1 across the clip rectangle; _ClipArgs sharpens the fade
    // so that it spans the soft edge.
    vec2 factor = (vec2(1.0) - abs(panelPosition * _ClipRange.zw + _ClipRange.xy)) * _ClipArgs.xy;
    col.a *= clamp(min(factor.x, factor.y), 0.0, 1.0);
"
        : string.Empty) + @"    finalColor = col;
}
";
}
