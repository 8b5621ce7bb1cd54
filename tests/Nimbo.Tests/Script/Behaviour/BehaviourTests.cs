/*
 * Covers the life of a script behaviour: binding its class name to a script object, forwarding
 * lifecycle calls to the script's method table, and releasing the object on destruction. The
 * constructor starts an environment, runs a scripted loader, wires a class creator and loads its
 * two creators. Make then activates a behaviour, which binds it through those creators. Script
 * methods add their names to CALLS, which tests read with calls(), while failed bindings are seen
 * in the host's error log. Environment and creator state is static, so each test tears its objects
 * down.
 */
using System;
using System.Collections.Generic;
using Lua4Nimbo;
using Lua4Nimbo.LuaBehaviour;
using Nimbo.Tests.Support;
using NimboEngine;
using RuVev.Lua;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Script.Behaviour;

/// <summary>
/// Script behaviours bound through a class creator loaded from a scripted loader, on a real environment.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class BehaviourTests : IDisposable
{
    // A loader standing in for the first script's: "System/class_creator" gives two creators that build objects
    // from the class table CLASSES[name], whose method table is METHODS[name].
    private const string Loader = @"
CALLS = {}
CLASSES = {}
function dolua(path, _, env, phrase)
  assert(path == 'System/class_creator' and env == _G and phrase == 'oaxkrlgsrvdpcmzanfjyjz！')
  local function create(id, component)
    local name = __NimboString[id]
    local make = CLASSES[name]
    if make then return make(component) end
    local object = { name = name, component = component }
    return object, METHODS[name]
  end
  return create, create
end
function log(text) CALLS[#CALLS + 1] = text end
function calls() return table.concat(CALLS, ',') end
METHODS = {
  Full = { function() log('Start') end, function() log('OnEnable') end, function() log('OnDisable') end,
           function() log('Fixed') end, function() log('Update') end, function() log('LateUpdate') end,
           function() log('OnDestroy') end },
  OnlyStart = { function() log('Start') end },
  NumberAtUpdate = { function() log('Start') end, nil, nil, nil, 42, function() log('LateUpdate') end,
                     function() log('OnDestroy') end },
}
for name in pairs(METHODS) do __NimboString(name) end
__NimboString('NotATable')
CLASSES.NotATable = function(component) return { component = component }, 'no table' end";

    private readonly BridgeHost host;
    private readonly GameObject creatorObject;

    /// <summary>
    /// The order matters: the loader must define dolua before Load asks it for the creators, and
    /// the creator component must be wired before that. Clearing the log at the end leaves only a
    /// test's own errors to be counted.
    /// </summary>
    public BehaviourTests()
    {
        host = new BridgeHost();
        host.Run(Loader);
        creatorObject = new GameObject("creator");
        Wired.Add<LuaClassCreator>(creatorObject, (w, creator) => w with { ClassCreator = creator });
        LuaClassCreator.Load();
        host.ClearLog();
    }

    // Behaviours left alive past their environment would keep calling stale wrappers in later tests' frames.
    private readonly List<GameObject> made = new();

    private IReadOnlyList<string> Errors => host.Errors;

    /// <summary>
    /// Lists the object for Dispose, so that it goes away even when the test fails before
    /// destroying it.
    /// </summary>
    private GameObject NewBehaviourObject()
    {
        var go = new GameObject("behaviour");
        made.Add(go);
        return go;
    }

    /// <summary>
    /// Activation binds the class, so the name has to be set while the object is inactive. A class
    /// that cannot be bound leaves the behaviour disabled with an error in the log, and the method
    /// still returns it.
    /// </summary>
    private T Make<T>(string? className) where T : LuaBehaviour
    {
        var go = NewBehaviourObject();
        go.SetActive(false);
        var behaviour = go.AddComponent<T>();
        behaviour.ClassName = className;
        go.SetActive(true);
        return behaviour;
    }

    [Fact]
    public void TheCreatorsAreLoadedFromTheLoader()
    {
        Assert.NotEqual(lua.LUA_NOREF, LuaClassCreator.NewClassRef);
        Assert.NotEqual(lua.LUA_NOREF, LuaClassCreator.NewSingletonClassRef);
    }

    [Fact]
    public void AFullMethodTableForwardsEveryLifecycleCallOfTheBothWaysVariant()
    {
        // OnEnable is logged during Make, as activation calls it at once, while Start waits for
        // the first frame and comes just before Update. Destroying an enabled behaviour logs
        // OnDisable ahead of OnDestroy.
        var behaviour = Make<LuaBehaviourUL>("Full");
        BridgeHost.Frame();
        behaviour.enabled = false;
        behaviour.enabled = true;
        Object.DestroyImmediate(behaviour.gameObject);

        Assert.Equal("OnEnable,Start,Update,LateUpdate,OnDisable,OnEnable,OnDisable,OnDestroy", host.Eval("calls()"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each type is bound to the same full method table, so the differences come from the component
    /// type and not from the script.
    /// </summary>
    [Theory]
    [InlineData(typeof(LuaBehaviour), "OnEnable,Start")]
    [InlineData(typeof(LuaBehaviourL), "OnEnable,Start,LateUpdate")]
    [InlineData(typeof(LuaBehaviourU), "OnEnable,Start,Update")]
    [InlineData(typeof(LuaBehaviourUL), "OnEnable,Start,Update,LateUpdate")]
    public void OnlyTheVariantsReceiveThePerFrameCalls(Type type, string expected)
    {
        var go = NewBehaviourObject();
        go.SetActive(false);
        var behaviour = (LuaBehaviour)go.AddComponent(type);
        behaviour.ClassName = "Full";
        go.SetActive(true);
        BridgeHost.Frame();

        Assert.Equal(expected, host.Eval("calls()"));
    }

    [Fact]
    public void AMethodTableWithOnlyStartGivesSilentPerFrameCalls()
    {
        var behaviour = Make<LuaBehaviourUL>("OnlyStart");
        for (int i = 0; i < 3; i++)
            BridgeHost.Frame();

        Assert.True(behaviour.enabled);
        // A missing method leaves its delegate null and counts as no error, so the behaviour stays
        // enabled.
        Assert.Null(behaviour.UpdateAction);
        Assert.Null(behaviour.LateUpdateAction);
        Assert.Equal("Start", host.Eval("calls()"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void ANumberAtTheUpdateKeyIsLoggedAndLeavesOnlyThatCallbackEmpty()
    {
        // The table holds 42 at key 5, the Update slot, and nil at keys 2 to 4. Only the number is
        // logged, since nil simply means that there is no method. The other callbacks are still
        // bound, so the frame gives Start and LateUpdate.
        var behaviour = Make<LuaBehaviourUL>("NumberAtUpdate");
        BridgeHost.Frame();

        string error = Assert.Single(Errors);
        Assert.StartsWith("栈数据 type: LUA_TNUMBER / idx: ", error);
        Assert.EndsWith("类型不匹配！期望：LUA_TFUNCTION", error);
        Assert.Null(behaviour.UpdateAction);
        Assert.NotNull(behaviour.StartAction);
        Assert.NotNull(behaviour.LateUpdateAction);
        Assert.NotNull(behaviour.DestroyAction);
        Assert.Equal("Start,LateUpdate", host.Eval("calls()"));
    }

    [Fact]
    public void ASecondResultThatIsNotATableDisablesButTheObjectIsStillFreed()
    {
        // This class returns an object and then a string where the method table belongs. The
        // object reference is stored before the second result is refused, so it is held although
        // the behaviour is disabled.
        var behaviour = Make<LuaBehaviourUL>("NotATable");

        Assert.False(behaviour.enabled);
        string error = Assert.Single(Errors);
        Assert.StartsWith("栈数据 type: LUA_TSTRING / idx: ", error);
        Assert.EndsWith("期望：LUA_TTABLE", error);
        Assert.NotEqual(lua.LUA_NOREF, behaviour.LuaObjRef.Value);

        Object.DestroyImmediate(behaviour.gameObject);
        // The managed component can still be read after its destruction, which lets the test see
        // that the reference was given back.
        Assert.Equal(lua.LUA_NOREF, behaviour.LuaObjRef.Value);
        Assert.Equal(BasicType.LUA_TNONE, behaviour.LuaObjRef.Type);
    }

    /// <summary>
    /// A null or empty name gives the bare message, and an unknown one is added to its end. The
    /// single error also shows that neither the frame nor the destruction of the unbound behaviour
    /// logs another.
    /// </summary>
    [Theory]
    [InlineData(null, "LuaClass 类名无效！")]
    [InlineData("", "LuaClass 类名无效！")]
    [InlineData("NeverRegistered", "LuaClass 类名无效！NeverRegistered")]
    public void EmptyAndUnknownClassNamesAreRefused(string? className, string expected)
    {
        var behaviour = Make<LuaBehaviourUL>(className);
        BridgeHost.Frame();
        Assert.False(behaviour.enabled);
        Object.DestroyImmediate(behaviour.gameObject);

        Assert.Equal(expected, Assert.Single(Errors));
        Assert.Equal(lua.LUA_NOREF, behaviour.LuaObjRef.Value);
        Assert.Equal(string.Empty, host.Eval("calls()"));
    }

    // The line says whether the class creator finds its state up, then the creator it gave.
    [Theory]
    [InlineData(false, "状态无效！True / -2")]
    [InlineData(true, "状态无效！False / -2")]
    public void WithoutTheCreatorsABehaviourFailsWithTheState(bool withoutClassCreator, string error)
    {
        // Destroying the creator object turns the first part to False and also drops its creators.
        // The other branch keeps the component up and clears only the references. Both therefore
        // end in -2, the value of LUA_NOREF.
        if (withoutClassCreator)
        {
            Object.DestroyImmediate(creatorObject);
        }
        else
        {
            LuaClassCreator.NewClassRef = lua.LUA_NOREF;
            LuaClassCreator.NewSingletonClassRef = lua.LUA_NOREF;
        }
        var behaviour = Make<LuaBehaviourUL>("Full");

        Assert.False(behaviour.enabled);
        Assert.Equal(error, Assert.Single(Errors));
    }

    [Fact]
    public void ScriptsGetTheBehavioursObjectBackOnEveryVariant()
    {
        foreach (Type type in new[] { typeof(LuaBehaviour), typeof(LuaBehaviourL), typeof(LuaBehaviourU), typeof(LuaBehaviourUL) })
        {
            var go = NewBehaviourObject();
            go.SetActive(false);
            var behaviour = (LuaBehaviour)go.AddComponent(type);
            behaviour.ClassName = "OnlyStart";
            go.SetActive(true);
            host.SetGlobal("b", behaviour);
            Assert.Equal("OnlyStart", host.Eval("b:GetLuaObj().name"));
            // The script object was given the component when it was created, and must see the same
            // one that the host pushes now.
            Assert.Equal("true", host.Eval("b:GetLuaObj().component == b"));
        }
    }

    [Fact]
    public void AnUnboundBehaviourGivesNil()
    {
        // The name is not in the string table, so binding stops before a script object exists, and
        // asking for it gives nil instead of an error.
        var behaviour = Make<LuaBehaviourUL>("NeverRegistered");
        host.SetGlobal("b", behaviour);
        Assert.Equal("nil", host.Eval("b:GetLuaObj()"));
    }

    /// <summary>
    /// These numbers are the positions at which the loader's method tables hold their functions, so
    /// a changed key would bind the wrong function.
    /// </summary>
    [Fact]
    public void TheMethodKeysAreVisibleToScripts() =>
        Assert.Equal("1 2 3 4 5 6 7", host.Eval(
            "(function(m) return table.concat({m.Start, m.OnEnable, m.OnDisable, m.FixedUpdate, m.Update, m.LateUpdate, m.OnDestroy}, ' ') end)(__ImportClass.LuaBehaviourMethod.__Static)"));

    [Fact]
    public void What_waits_for_the_creators_runs_once_when_they_are_loaded_or_at_once_when_held()
    {
        var calls = new List<string>();
        // The constructor has already loaded the creators, so this action runs at once. The next
        // one is registered after they are gone and has to wait.
        LuaClassCreator.WhenCreatorsReady(() => calls.Add("held"));
        Object.DestroyImmediate(creatorObject);
        Assert.False(LuaClassCreator.HasCreators);
        LuaClassCreator.WhenCreatorsReady(() => calls.Add("waiting"));
        Assert.Equal(new[] { "held" }, calls);

        new GameObject("creator again").AddComponent<LuaClassCreator>();
        LuaClassCreator.Load();
        // The second load must not run the waiting action again.
        LuaClassCreator.Load();

        Assert.Equal(new[] { "held", "waiting" }, calls);
        // This object is in neither the made list nor creatorObject, so Dispose would miss it.
        Object.DestroyImmediate(GameObject.Find("creator again"));
    }

    /// <summary>
    /// Behaviours go first, as their last callbacks need the script state, then the creator, and
    /// the host at the end. Objects a test has destroyed are skipped.
    /// </summary>
    public void Dispose()
    {
        foreach (var go in made)
        {
            if (go)
                Object.DestroyImmediate(go);
        }

        if (creatorObject)
            Object.DestroyImmediate(creatorObject);
        host.Dispose();
    }
}
