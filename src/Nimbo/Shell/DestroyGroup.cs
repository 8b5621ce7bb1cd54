namespace RuVev;

/// <summary>
/// Destroy groups of persistent objects. A reload destroys the highest order first, so the groups go in the order
/// Normal, Game, LuaEnv, Service and NodeOnly; an offset places an object inside its group.
/// </summary>
public enum DestroyGroup
{
    Normal = 0,
    Game = int.MinValue + 300,
    LuaEnv = int.MinValue + 200,
    Service = int.MinValue + 100,
    NodeOnly = int.MinValue,
}
