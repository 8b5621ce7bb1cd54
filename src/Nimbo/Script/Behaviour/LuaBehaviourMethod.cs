namespace Lua4Nimbo.LuaBehaviour;

/// <summary>The integer keys of a behaviour's method table, as the class creator's scripts fill it.</summary>
public enum LuaBehaviourMethod
{
    Start = 1,
    OnEnable = 2,
    OnDisable = 3,
    FixedUpdate = 4,
    Update = 5,
    LateUpdate = 6,
    OnDestroy = 7,
}
