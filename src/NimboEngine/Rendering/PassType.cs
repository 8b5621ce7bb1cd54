namespace NimboEngine.Rendering;

/// <summary>The kinds of shader pass that a shader variant is asked for.</summary>
public enum PassType
{
    Normal = 0,
    Vertex = 1,
    VertexLM = 2,
    ForwardBase = 4,
    ForwardAdd = 5,
    ShadowCaster = 8,
    Deferred = 10,
    Meta = 11,
    MotionVectors = 12,
}
