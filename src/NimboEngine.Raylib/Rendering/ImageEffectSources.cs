namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// GLSL 330 sources of the whole-image programs (copies, post-processing passes) and of the projection programs
/// (projected shadows, their casters). An image program draws one quad over its target, sampling the source as
/// texture0 with uv 0..1 from the bottom left; keywords arrive as #define lines.
/// </summary>
internal static class ImageEffectSources
{
    internal const string ImageVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    private const string Header = @"in vec2 uv;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
out vec4 finalColor;
";

    internal const string Copy = Header + @"void main()
{
    finalColor = texture(texture0, uv);
}
";

    /// <summary>The half-size copy that starts the blur, darkened by _DarkRate.</summary>
    internal const string Flip = Header + @"uniform float _DarkRate;
void main()
{
    vec4 c = texture(texture0, uv);
    finalColor = vec4(c.rgb * _DarkRate, c.a);
}
";

    /// <summary>Nine taps along one axis (pass 0 across, pass 1 up), spaced wider by _BlurSpread.</summary>
    internal static string Gaussian(bool vertical) => Header + @"uniform float _BlurSpread;
void main()
{
    vec2 stepUv = " + (vertical ? "vec2(0.0, _MainTex_TexelSize.y)" : "vec2(_MainTex_TexelSize.x, 0.0)") + @" * (1.0 + _BlurSpread);
    float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
    vec4 sum = texture(texture0, uv) * w[0];
    for (int i = 1; i < 5; i++)
    {
        sum += texture(texture0, uv + stepUv * float(i)) * w[i];
        sum += texture(texture0, uv - stepUv * float(i)) * w[i];
    }
    finalColor = sum;
}
";

    /// <summary>The merge texture laid over the image by its own alpha.</summary>
    internal const string Merge = Header + @"uniform sampler2D _MergeRt;
void main()
{
    vec4 c = texture(texture0, uv);
    vec4 m = texture(_MergeRt, uv);
    finalColor = vec4(mix(c.rgb, m.rgb, m.a), c.a);
}
";

    /// <summary>Pass 0 keeps what is brighter than the threshold; pass 1 blurs it with a box of _SampleScale texels.</summary>
    internal const string BloomPrefilter = Header + @"uniform vec4 _Threshold;
void main()
{
    vec4 c = texture(texture0, uv);
    float br = max(c.r, max(c.g, c.b));
    float knee = max(_Threshold.x * _Threshold.y, 1e-4);
    float soft = clamp(br - _Threshold.x + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee);
    float contribution = max(soft, br - _Threshold.x) / max(br, 1e-4);
    finalColor = vec4(c.rgb * contribution, 1.0);
}
";

    internal const string BloomBlur = Header + @"uniform float _SampleScale;
void main()
{
    vec2 d = _MainTex_TexelSize.xy * max(_SampleScale, 1.0) * 0.5;
    vec4 sum = vec4(0.0);
    for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
            sum += texture(texture0, uv + vec2(float(x), float(y)) * d);
    finalColor = sum / 9.0;
}
";

    /// <summary>
    /// The final pass: fight blur (radial, towards _BlurData.xy), bloom, chromatic aberration, colour grading and
    /// vignette, each present only under its keyword.
    /// </summary>
    internal const string Uber = Header + @"uniform vec4 _BlurData;
uniform sampler2D _BloomTex;
uniform vec4 _BloomParams;
uniform float _ChromaticAmount;
uniform vec4 _GradingParams;
uniform vec4 _VignetteColor;
uniform vec4 _VignetteCenter;
uniform vec4 _VignetteParams;
vec4 sampleImage(vec2 p)
{
#ifdef CHROMATIC_ABERRATION
    vec2 d = (p - 0.5) * _ChromaticAmount;
    return vec4(texture(texture0, p - d).r, texture(texture0, p).g, texture(texture0, p + d).b, texture(texture0, p).a);
#else
    return texture(texture0, p);
#endif
}
void main()
{
    vec4 c = sampleImage(uv);
#ifdef QARN_FIGHT_BLUR
    vec2 dir = _BlurData.xy - uv;
    float dist = length(dir);
    vec4 sum = c;
    for (int i = 1; i < 8; i++)
        sum += sampleImage(uv + dir * (float(i) * 0.02 * _BlurData.z));
    sum /= 8.0;
    c = mix(c, sum, clamp(dist * _BlurData.w, 0.0, 1.0));
#endif
#ifdef BLOOM
    c.rgb += texture(_BloomTex, uv).rgb * _BloomParams.x;
#endif
#ifdef COLOR_GRADING
    c.rgb *= _GradingParams.x;
    float lum = dot(c.rgb, vec3(0.2126, 0.7152, 0.0722));
    c.rgb = mix(vec3(lum), c.rgb, _GradingParams.y);
    c.rgb = (c.rgb - 0.5) * _GradingParams.z + 0.5;
#endif
#ifdef VIGNETTE
    vec2 v = (uv - _VignetteCenter.xy) * _VignetteParams.x;
    float f = pow(clamp(1.0 - dot(v, v), 0.0, 1.0), max(_VignetteParams.y, 0.01));
    c.rgb = mix(_VignetteColor.rgb, c.rgb, f);
#endif
    finalColor = vec4(clamp(c.rgb, 0.0, 1.0), c.a);
}
";

    /// <summary>The mesh's own vertex stage with the world position handed on, for projections.</summary>
    internal const string ProjectionVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
uniform mat4 matModel;
out vec4 worldPosition;
void main()
{
    worldPosition = matModel * vec4(vertexPosition, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>Darkens where the light camera's texture holds a caster, inside the projector's volume.</summary>
    internal const string ProjectorShadow = @"#version 330
in vec4 worldPosition;
uniform mat4 _Projector;
uniform sampler2D texture0; // the projector material's _ShadowTex
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 p = _Projector * worldPosition;
    vec3 ndc = p.xyz / p.w;
    if (p.w <= 0.0 || any(greaterThan(abs(ndc), vec3(1.0))))
        discard;
    float caster = texture(texture0, ndc.xy * 0.5 + 0.5).a;
    finalColor = vec4(0.0, 0.0, 0.0, caster * 0.6 * _Color.a);
}
";

    /// <summary>What the light camera draws casters with: opaque black.</summary>
    internal const string ShadowCaster = @"#version 330
out vec4 finalColor;
void main()
{
    finalColor = vec4(0.0, 0.0, 0.0, 1.0);
}
";

    /// <summary>A mirror: its texture blended with the reflection drawn into _ReflectionTex, at screen position.</summary>
    internal const string Mirror = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform sampler2D texture1; // the mirror material's _ReflectionTex
uniform vec4 _Color;
uniform vec2 _ScreenSize;
out vec4 finalColor;
void main()
{
    vec2 screenUv = gl_FragCoord.xy / max(_ScreenSize, vec2(1.0));
    vec4 reflection = texture(texture1, screenUv);
    vec4 base = texture(texture0, fragTexCoord) * _Color;
    finalColor = vec4(mix(base.rgb, reflection.rgb, 0.5), 1.0);
}
";
}
