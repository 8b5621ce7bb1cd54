namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>
/// Script class "Lua4Nimbo.LuaBehaviour.LuaBehaviourUL": a script behaviour that calls, beside what
/// <c>LuaBehaviour</c> calls, the functions under key 5 <c>Update</c> and key 6 <c>LateUpdate</c> of its class's
/// method table once a frame each while it is enabled. A scene names it as the component type, with the class in
/// <c>ClassName</c>; registered so that such behaviours can be pushed.
/// </summary>
[ScriptClass(typeof(global::Lua4Nimbo.LuaBehaviour.LuaBehaviourUL))]
public static partial class LuaBehaviourULProxy;
