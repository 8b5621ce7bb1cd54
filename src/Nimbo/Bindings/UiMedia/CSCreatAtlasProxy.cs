using System;
using NimboEngine;
using CSCreatAtlasT = global::AutoAtlas.CSCreatAtlas;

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

    [ScriptSignature("UIAtlas atlas (or nil), table of NimboEngine.Texture textures", "0")]
    [ScriptStatic, HandWritten]
    private static int CreatAtlasFromTex2(IntPtr l)
    {
        UIAtlas? atlas = ProxyHelper.CheckObject<UIAtlas>(l, 1);
        CSCreatAtlasT.CreatAtlasFromTex2(atlas, ObjectListArgument.Read<Texture>(l, 2)!);
        return 0;
    }

    [ScriptStatic] private static void CreatAtlasFromTex3(UIAtlas? atlas, Texture? texture) => CSCreatAtlasT.CreatAtlasFromTex3(atlas, texture);

    /// <summary>Three lists of one length: the sprites, their sprite names and their atlases' names.</summary>
    [ScriptStatic]
    private static (UISprite?[], string?[], string?[]) GetUISpriteAndName(GameObject? obj)
    {
        if (!obj)
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
            throw new NullReferenceException("no object to list the sprites of");
#pragma warning restore CA2201
        UISprite[]? sprites = CSCreatAtlasT.GetUISpriteAndName(obj, out string?[]? names, out string?[]? atlases);
        return (sprites ?? Array.Empty<UISprite>(), names ?? Array.Empty<string>(), atlases ?? Array.Empty<string>());
    }

    [ScriptStatic] private static string[] GetAtlasSpriteList(UIAtlas? atlas) => CSCreatAtlasT.GetAtlasSpriteList(atlas!);

    [ScriptStatic] private static string GetGoHierarchyPath(GameObject? obj) => CSCreatAtlasT.GetGoHierarchyPath(obj);

    [ScriptStatic] private static CSCreatAtlasT New() => new CSCreatAtlasT();
}
