/*
 * Checks how a scene node asks the script side for its object and what it keeps of the answer. The
 * constructor starts a script host, runs a Lua stub that records the calls it gets, and loads the
 * class creator from a wired component. Node then builds a node whose activation makes the call,
 * and the tests read the record back through host.Eval. The host has to run the stub before
 * LuaClassCreator.Load, because the stub defines the dolua function.
 */
using System;
using System.Text;
using EditorSupport;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;
using SceneNode = EditorSupport.LuaSceneNode.LuaSceneNode;

namespace Nimbo.Tests.Game;

/// <summary>Scene nodes making their script objects through a scripted class creator on a real environment.</summary>
[Collection(BridgeHost.Collection)]
public sealed class SceneNodeTests : IDisposable
{
    /// <summary>
    /// Stands in for the game's scripts. The create function notes its arguments in MADE, then
    /// answers by class name: One gives a single result, Two adds a destroy function, Bad adds the
    /// number 42 instead, and Fail raises an error. The loop registers just these four names, so
    /// any other lacks an id. In last, an empty string counts as true in Lua, so an empty tag comes
    /// back as '' and not as 'none'.
    /// </summary>
    private const string Loader = @"
MADE = {}
DESTROYED = 0
function dolua(path, _, env, phrase)
  local function create(id, args, go, tag)
    local name = __NimboString[id]
    MADE[#MADE + 1] = { name = name, args = args, go = go, tag = tag }
    if name == 'SceneNodeTwo' then return {}, function() DESTROYED = DESTROYED + 1 end end
    if name == 'SceneNodeBad' then return {}, 42 end
    if name == 'SceneNodeFail' then error('node failed') end
    return {}
  end
  return create, create
end
for _, n in ipairs({ 'SceneNodeOne', 'SceneNodeTwo', 'SceneNodeBad', 'SceneNodeFail' }) do __NimboString(n) end
function last(field) local m = MADE[#MADE]; return m and tostring(m[field]) or 'none' end";

    private readonly BridgeHost host;
    private readonly GameObject creatorObject;

    public SceneNodeTests()
    {
        host = new BridgeHost(true);
        GameProjectSettings.Apply();
        host.Run(Loader);
        creatorObject = new GameObject("creator");
        Wired.Add<LuaClassCreator>(creatorObject, (w, creator) => w with { ClassCreator = creator });
        LuaClassCreator.Load();
        // Drops what the setup logged, so the error checks below see only what the test itself
        // causes.
        host.ClearLog();
    }

    /// <summary>
    /// The object is switched off while the component is added and filled, so that activation finds
    /// the type, tag and arguments already set. The type is given without its prefix: "Two" reaches
    /// the script as "SceneNodeTwo".
    /// </summary>
    private static SceneNode Node(string type, string? tag, byte[]? args, string objectTag = "Untagged")
    {
        var go = new GameObject("node") { tag = objectTag };
        go.SetActive(false);
        var node = go.AddComponent<SceneNode>();
        node.TypeName = type;
        node.Tag = tag;
        node.Arguments = args;
        go.SetActive(true);
        return node;
    }

    /// <summary>
    /// A null tag falls back to the game object's own tag, here "Player". The zero byte inside the
    /// arguments must survive the crossing, hence a length of 3 and not 1.
    /// </summary>
    [Fact]
    public void A_node_hands_its_class_arguments_object_and_tag_and_keeps_the_destroy_function()
    {
        SceneNode node = Node("Two", null, Encoding.UTF8.GetBytes("a\0b"), "Player");
        Assert.Equal("SceneNodeTwo", host.Eval("last('name')"));
        Assert.Equal("3", host.Eval("#MADE[#MADE].args"));
        Assert.Equal("Player", host.Eval("last('tag')"));
        Assert.Equal("true", host.Eval("MADE[#MADE].go ~= nil"));
        Assert.NotNull(node.DestroyAction);
        Object.DestroyImmediate(node.gameObject);
        Assert.Equal("1", host.Eval("DESTROYED"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Unlike null, an empty tag does not fall back to "Player". Null arguments arrive as a value
    /// of length 0 rather than nil, on which the # operator would fail.
    /// </summary>
    [Fact]
    public void An_empty_tag_is_passed_as_it_is_and_a_single_result_gives_no_destroy_function()
    {
        SceneNode node = Node("One", "", null, "Player");
        Assert.Equal("", host.Eval("last('tag')"));
        Assert.Equal("0", host.Eval("#MADE[#MADE].args"));
        Assert.Null(node.DestroyAction);
        Object.DestroyImmediate(node.gameObject);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Three ways to fail: a name without an id, a second result that is no function, and an error
    /// in the creator. The Lua stack top is compared because a value left behind by any of them
    /// would pile up with further nodes. The logged text says that the name does not exist.
    /// </summary>
    [Fact]
    public void Unregistered_names_and_wrong_results_are_reported_and_leave_the_stack_as_it_was()
    {
        int top = RuVev.Lua.lua.luaA_gettop(host.L);
        SceneNode missing = Node("Nowhere", null, null);
        Assert.Contains("名字不存在！SceneNodeNowhere", host.Errors);
        Assert.Null(missing.DestroyAction);

        SceneNode bad = Node("Bad", null, null);
        SceneNode failed = Node("Fail", null, null);
        Assert.Null(bad.DestroyAction);
        Assert.Null(failed.DestroyAction);
        Assert.Equal(top, RuVev.Lua.lua.luaA_gettop(host.L));
    }

    /// <summary>
    /// With the creator destroyed and its reference set to LUA_NOREF there is nothing to call, so
    /// the node only logs that the Lua state is invalid.
    /// </summary>
    [Fact]
    public void A_node_without_a_class_creator_reports_an_unready_script_side()
    {
        Object.DestroyImmediate(creatorObject);
        LuaClassCreator.NewClassRef = RuVev.Lua.lua.LUA_NOREF;
        Node("One", null, null);
        Assert.Contains("lua状态无效！", host.Errors);
    }

    public void Dispose()
    {
        // One test destroys the creator itself, so the object's own bool conversion is asked
        // first.
        if (creatorObject)
            Object.DestroyImmediate(creatorObject);
        host.Dispose();
    }
}
