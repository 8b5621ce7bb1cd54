using System;
using Nimbo.Tests.Bindings.GameWorld;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using static Nimbo.Tests.Bindings.BindingHost;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// Nil in an object slot reads as no object, like any other object argument; a function that needs the object
/// refuses it when it is called, once every argument is read. So nil there alone gives the refusal for its index,
/// and a wrong later argument, read before the refusal, is what the call reports instead.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class NilOrderTests : IDisposable
{
    private readonly BindingHost s = GameWorldHost.Start();

    public NilOrderTests() => s.Run("function I(name) return __ImportClass[name].__Instance end");

    public void Dispose()
    {
        s.Dispose();
        Engine.Reset();
    }

    public static TheoryData<string, string> Calls() => new()
    {
        // The skeleton is called on the class with the skeleton first; both names are read after it.
        { "S'Armature.Skeleton'.SetAttachment(nil, 'slot', 'a')", ClassMismatch("LUA_TNIL", 1, 3, "Armature.Skeleton") },
        { "S'Armature.Skeleton'.SetAttachment(nil, 'slot', nil)", Mismatch("LUA_TNIL", 3, 3, "LUA_TSTRING") },
        { "S'Armature.Skeleton'.SetAttachment(nil, nil, 'a')", Mismatch("LUA_TNIL", 2, 3, "LUA_TSTRING") },
        { "I'Armature.Atlas'.FindRegion(nil, 'a')", ClassMismatch("LUA_TNIL", 1, 2, "Armature.Atlas") },
        { "I'Armature.Atlas'.FindRegion(nil, nil)", Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING") },
        { "I'Armature.AnimationState'.SetAnimation(nil, 0, 'walk', true)", ClassMismatch("LUA_TNIL", 1, 4, "Armature.AnimationState") },
        { "I'Armature.AnimationState'.SetAnimation(nil, 0, nil, true)", Mismatch("LUA_TNIL", 3, 4, "LUA_TSTRING") },
        { "I'VxImageText'.SetLine(nil, 'a')", ClassMismatch("LUA_TNIL", 1, 2, "VxImageText") },
        { "I'VxImageText'.SetLine(nil, nil)", Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING") },
        { "I'VxSpan'.SetPos(nil, 1, 2)", ClassMismatch("LUA_TNIL", 1, 3, "VxSpan") },
        { "I'VxSpan'.SetPos(nil, {}, 2)", ClassMismatch("LUA_TTABLE", 2, 3, "NimboEngine.Vector2") },
        // Bytes.
        { "I'Lua4Nimbo.Crypto.MD5'.ToHexString(nil, 'a')", ClassMismatch("LUA_TNIL", 1, 2, "Lua4Nimbo.Crypto.MD5") },
        { "I'Lua4Nimbo.Crypto.MD5'.ToHexString(nil, nil)", Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING") },
        { "I'Net.AsyncTcp'.Send(nil, 'a')", ClassMismatch("LUA_TNIL", 1, 2, "Lua4Nimbo.AsyncTcp") },
        { "I'Net.AsyncTcp'.Send(nil, nil)", Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING") },
        { "I'NimboEngine.Texture2D'.LoadImage(nil, 'a')", ClassMismatch("LUA_TNIL", 1, 2, "NimboEngine.Texture2D") },
        { "I'NimboEngine.Texture2D'.LoadImage(nil, nil)", Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING") },
        // Strings of a form and of a material.
        { "I'NimboEngine.WWWForm'.AddField(nil, 'a', 'b')", ClassMismatch("LUA_TNIL", 1, 3, "NimboEngine.WWWForm") },
        { "I'NimboEngine.WWWForm'.AddField(nil, 'a', nil)", Mismatch("LUA_TNIL", 3, 3, "LUA_TSTRING") },
        { "I'NimboEngine.Material'.EnableKeyword(nil, 'K')", ClassMismatch("LUA_TNIL", 1, 2, "NimboEngine.Material") },
        { "I'NimboEngine.Material'.EnableKeyword(nil, nil)", Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING") },
        // An object after the object: nil there is no object, a number is refused for its index.
        { "I'NimboEngine.Material'.SetTexture(nil, 'a', nil)", ClassMismatch("LUA_TNIL", 1, 3, "NimboEngine.Material") },
        { "I'NimboEngine.Material'.SetTexture(nil, 'a', 5)", ClassMismatch("LUA_TNUMBER", 3, 3, "NimboEngine.Texture") },
        { "I'NimboEngine.Renderer'.SetSharedMaterial(nil, nil)", ClassMismatch("LUA_TNIL", 1, 2, "NimboEngine.Renderer") },
        { "I'NimboEngine.Renderer'.SetSharedMaterial(nil, 5)", ClassMismatch("LUA_TNUMBER", 2, 2, "NimboEngine.Material") },
        { "I'TransformHelper'.GetHierarchyPath(nil, nil)", ClassMismatch("LUA_TNIL", 1, 2, "NimboEngine.Transform") },
        { "I'TransformHelper'.GetHierarchyPath(nil, 5)", ClassMismatch("LUA_TNUMBER", 2, 2, "NimboEngine.Transform") },
        // Colours and vectors.
        { "I'NimboEngine.Camera'.SetBackgroundColor(nil, 1, 1, 1, 1)", ClassMismatch("LUA_TNIL", 1, 5, "NimboEngine.Camera") },
        { "I'NimboEngine.Camera'.SetBackgroundColor(nil, {})", ClassMismatch("LUA_TTABLE", 2, 2, "NimboEngine.Color") },
        { "I'RoleMoveAgent'.SetPosition(nil, 1, 2, 3)", ClassMismatch("LUA_TNIL", 1, 4, "Lua4Nimbo.RoleMoveAgent") },
        { "I'RoleMoveAgent'.SetPosition(nil, {})", ClassMismatch("LUA_TTABLE", 2, 2, "NimboEngine.Vector3") },
        { "I'Gesture'.SetSwipeVector(nil, 1, 2)", ClassMismatch("LUA_TNIL", 1, 3, "Pellowick.Tactile.Gesture") },
        { "I'Gesture'.SetSwipeVector(nil, {})", ClassMismatch("LUA_TTABLE", 2, 2, "NimboEngine.Vector2") },
        // String ids and class names.
        { "I'RoleMoveAgent'.SetTag(nil, __NimboString('Untagged'))", ClassMismatch("LUA_TNIL", 1, 2, "Lua4Nimbo.RoleMoveAgent") },
        { "I'RoleMoveAgent'.SetTag(nil, nil)", Mismatch("LUA_TNIL", 2, 2, "LUA_TNUMBER") },
        { "I'NimboEngine.AssetBundle'.LoadAsset(nil, 'a', __NimboString('NimboEngine.GameObject'))", ClassMismatch("LUA_TNIL", 1, 3, "NimboEngine.AssetBundle") },
        { "I'NimboEngine.AssetBundle'.LoadAsset(nil, 'a', nil)", Mismatch("LUA_TNIL", 3, 3, "LUA_TNUMBER") },
        { "I'NimboEngine.AssetBundle'.LoadAsset(nil, 'a', __NimboString('NoSuchClass'))", "参数 3 类型不存在！NoSuchClass" },
        // Lists: an entry is read at the index after the list.
        { "I'MaterialEffect'.SwitchShader(nil, {})", ClassMismatch("LUA_TNIL", 1, 2, "Lua4Nimbo.MaterialEffect") },
        { "I'MaterialEffect'.SwitchShader(nil, { 5 })", ClassMismatch("LUA_TNUMBER", 3, 3, "NimboEngine.Material") },
        // Functions.
        { "I'BehaviourEvent'.AddDisableEvent(nil, function() end)", ClassMismatch("LUA_TNIL", 1, 2, "Lua4Nimbo.LuaBehaviour.BehaviourEvent") },
        { "I'BehaviourEvent'.AddDisableEvent(nil, nil)", Mismatch("LUA_TNIL", 2, 2, "System.Action") },
        // Functions that read their own arguments keep the order; their object is refused in their own words.
        { "I'GMInterface'.AddFunc(nil, function(command) end)", "The Lua4Nimbo.GMInterface argument is nil." },
        { "I'GMInterface'.AddFunc(nil, nil)", Mismatch("LUA_TNIL", 2, 2, "System.Action<System.String>") },
        { "I'LuaProfilerDummy'.StartProfiler(nil, 1)", "The Lua4Nimbo.LuaBehaviour.LuaProfilerDummy argument is nil." },
        { "I'LuaProfilerDummy'.StartProfiler(nil, 'x')", Mismatch("LUA_TSTRING", 2, 2, "LUA_TNUMBER") },
        { "I'NimboEngine.AssetBundleManifest'.GetAssetBundleHash(nil, 'a')", "The NimboEngine.AssetBundleManifest argument is nil." },
        { "I'NimboEngine.AssetBundleManifest'.GetAssetBundleHash(nil, nil)", Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING") },
        { "I'NimboEngine.Renderer'.SetSharedMaterials(nil, {})", "no renderer" },
        { "I'NimboEngine.Renderer'.SetSharedMaterials(nil, { 5 })", ClassMismatch("LUA_TNUMBER", 3, 3, "NimboEngine.Material") },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_nil_object_is_refused_after_the_arguments_read_before_its_use(string call, string text) =>
        s.Fails(call, text);
}
