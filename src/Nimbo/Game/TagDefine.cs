namespace EditorSupport;

/// <summary>The tag names that scenes, templates and the game-world components share.</summary>
public static class TagDefine
{
    public const string Player = "Player";
    public const string DonnotSave = "DonnotSave";
    public const string Ground = "Ground";
    public const string GroundHighCost = "GroundHighCost";
    /// <summary>Touching an object of this tag counts as a side collision of a role move.</summary>
    public const string Wall = "Wall";
    public const string AttackBox = "AttackBox";
    public const string HitBox = "HitBox";
    public const string SceneRoot = "SceneRoot";
    public const string ColliderRoot = "ColliderRoot";
    public const string PushBlocker = "PushBlocker";
    public const string PlayerBlocker = "PlayerBlocker";
    public const string RoleRenderer = "RoleRenderer";
    /// <summary>Objects left out of builds.</summary>
    public const string NotBuild = "[场景]打包忽略";
    public const string Scroll = "Scroll";
    /// <summary>Effect parts hidden at low quality.</summary>
    public const string LowIgnore = "[特效]低配隐藏";
    /// <summary>Effect parts hidden at low and middle quality.</summary>
    public const string MiddleIgnore = "[特效]中配隐藏";
}
