namespace Lua4Nimbo;

/// <summary>How a role's moves meet the world.</summary>
public enum RoleMoveMode
{
    None = 0,
    Transform = 1,
    CharacterController = 2,
    CapsuleCast = 3,
    /// <summary>Declared for the scripts; selecting it fails.</summary>
    NavMesh = 4,
}
