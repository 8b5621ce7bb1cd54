namespace EditorSupport;

/// <summary>The navigation area names of the project.</summary>
public static class NavAreaName
{
    public const string Walkable = "Walkable";
    public const string NotWalkable = "Not Walkable";
    public const string Walkable2 = "Walkable2";
}
