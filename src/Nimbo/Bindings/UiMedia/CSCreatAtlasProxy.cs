using System;
using NimboEngine;
using CSCreatAtlasT = global::AutoAtlas.CSCreatAtlas;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.AutoAtlas;

/// <summary>Script class "AutoAtlas.CSCreatAtlas": UI atlases built from textures at run time, and the sprites an object or atlas holds.</summary>
[ScriptClass(typeof(CSCreatAtlasT))]
public static partial class CSCreatAtlasProxy
{
    /// <summary>Empty entries of the table stay empty entries of the texture list.</summary>
    [ScriptSignature("UIAtlas atlas (or nil), table of NimboEngine.Texture textures", "0")]
    [ScriptStatic, HandWritten]
    private static int CreatAtlasFromTex(IntPtr l)
    {
        UIAtlas? atlas = ProxyHelper.CheckObject<UIAtlas>(l, 1);
        CSCreatAtlasT.CreatAtlasFromTex(atlas, ObjectListArgument.Read<Texture>(l, 2)!);
        return 0;
    }

    /// <summary>
    /// Packs the textures untrimmed (at most 2048 × 2048) into a new texture for the atlas and replaces every sprite
    /// with one per texture, named after it, sorted by name; each packed rectangle is logged. An entry that is not a 2D
    /// texture gives an empty sprite without a name; a nil atlas logs "uIAtlas is null" and changes nothing.
    /// </summary>
    [ScriptSignature("UIAtlas atlas (or nil), table of NimboEngine.Texture textures", "0")]
    [ScriptStatic, HandWritten]
    private static int CreatAtlasFromTex2(IntPtr l)
    {
        UIAtlas? atlas = ProxyHelper.CheckObject<UIAtlas>(l, 1);
        CSCreatAtlasT.CreatAtlasFromTex2(atlas, ObjectListArgument.Read<Texture>(l, 2)!);
        return 0;
    }

    /// <summary>
    /// Makes the texture itself the atlas's texture, with one sprite covering it, named after it (with "_gray" added,
    /// and the grey shader, when the atlas's name holds "_gray"). A nil atlas logs "uIAtlas is null" and a nil texture
    /// "设置图片为null"; neither changes the sprites.
    /// </summary>
    [ScriptStatic] private static void CreatAtlasFromTex3(UIAtlas? atlas, [NilLogged] Texture? texture) => CSCreatAtlasT.CreatAtlasFromTex3(LiveOrNull(atlas), texture);

    /// <summary>Three lists of one length: the sprites, their sprite names and their atlases' names.</summary>
    [ScriptStatic]
    private static (UISprite?[], string?[], string?[]) GetUISpriteAndName(GameObject? obj)
    {
        UISprite[]? sprites = CSCreatAtlasT.GetUISpriteAndName(Live(obj), out string?[]? names, out string?[]? atlases);
        return (sprites ?? Array.Empty<UISprite>(), names ?? Array.Empty<string>(), atlases ?? Array.Empty<string>());
    }

    /// <summary>
    /// The count, then a table of the atlas's sprite names in its order (by name after a build). A nil atlas is an
    /// error.
    /// </summary>
    [ScriptStatic] private static string[] GetAtlasSpriteList(UIAtlas? atlas) => CSCreatAtlasT.GetAtlasSpriteList(Live(atlas));

    /// <summary>Always the empty string.</summary>
    [ScriptStatic] private static string GetGoHierarchyPath(GameObject? obj) => CSCreatAtlasT.GetGoHierarchyPath(obj);

    /// <summary>The class has static functions only; an instance has nothing of its own.</summary>
    [ScriptStatic] private static CSCreatAtlasT New() => new CSCreatAtlasT();
}
