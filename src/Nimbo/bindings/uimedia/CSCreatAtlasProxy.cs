using System;
using NimboEngine;
using CSCreatAtlasT = global::AutoAtlas.CSCreatAtlas;

namespace Lua4Nimbo.NimboClass.AutoAtlas;

/// <summary>Script class "AutoAtlas.CSCreatAtlas": UI atlases built from textures at run time, and the sprites an object or atlas holds.</summary>
[ScriptClass(typeof(CSCreatAtlasT))]
public static partial class CSCreatAtlasProxy
{
    /// <summary>Each table element is read at slot 3, so the call takes exactly its two arguments.</summary>
    [ScriptStatic] private static void CreatAtlasFromTex(UIAtlas? atlas, Texture?[] textures) => CSCreatAtlasT.CreatAtlasFromTex(atlas, textures!);

    [ScriptStatic] private static void CreatAtlasFromTex2(UIAtlas? atlas, Texture?[] textures) => CSCreatAtlasT.CreatAtlasFromTex2(atlas, textures!);

    [ScriptStatic] private static void CreatAtlasFromTex3(UIAtlas? atlas, Texture? texture) => CSCreatAtlasT.CreatAtlasFromTex3(atlas, texture);

    /// <summary>Three lists of one length: the sprites, their sprite names and their atlases' names.</summary>
    [ScriptStatic]
    private static (UISprite?[], string?[], string?[]) GetUISpriteAndName(GameObject? obj)
    {
        if (!obj)
            throw new NullReferenceException("no object to list the sprites of");
        UISprite[]? sprites = CSCreatAtlasT.GetUISpriteAndName(obj, out string?[]? names, out string?[]? atlases);
        return (sprites ?? Array.Empty<UISprite>(), names ?? Array.Empty<string>(), atlases ?? Array.Empty<string>());
    }

    [ScriptStatic] private static string[] GetAtlasSpriteList(UIAtlas? atlas) => CSCreatAtlasT.GetAtlasSpriteList(atlas!);

    [ScriptStatic] private static string GetGoHierarchyPath(GameObject? obj) => CSCreatAtlasT.GetGoHierarchyPath(obj);

    [ScriptStatic] private static CSCreatAtlasT New() => new CSCreatAtlasT();
}
