namespace Lua4Nimbo;

/// <summary>How the id of a newly registered string is computed.</summary>
public enum StringIdMode
{
    Normal = 0,
    AnimatorKey = 1,
    ShaderProperty = 2,
}
