using System;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UIAtlas": the atlas texture and material and its sprite records by name.</summary>
[ScriptClass(typeof(UIAtlas))]
public static partial class UIAtlasProxy
{
    [ScriptInstance] private static Texture? GetTexture(UIAtlas? atlas) => Live(atlas).texture;

    [ScriptInstance] private static UISpriteData? GetSprite(UIAtlas? atlas, string name) => Live(atlas).GetSprite(name);

    [ScriptInstance] private static Material? GetSpriteMaterial(UIAtlas? atlas) => Live(atlas).spriteMaterial;

    [ScriptInstance] private static void SetSpriteMaterial(UIAtlas? atlas, Material? material) => Live(atlas).spriteMaterial = material;
}

/// <summary>Script class "UIBasicSprite": fill amount, draw type and flip of sprites and texture widgets.</summary>
[ScriptClass(typeof(UIBasicSprite))]
public static partial class UIBasicSpriteProxy
{
    [ScriptInstance] private static float GetFillAmount(UIBasicSprite? sprite) => Live(sprite).fillAmount;

    [ScriptInstance] private static void SetFillAmount(UIBasicSprite? sprite, float amount) => Live(sprite).fillAmount = amount;

    [ScriptInstance] private static UIBasicSprite.Type GetType(UIBasicSprite? sprite) => Live(sprite).type;

    [ScriptInstance] private static void SetType(UIBasicSprite? sprite, UIBasicSprite.Type type) => Live(sprite).type = type;

    [ScriptInstance] private static UIBasicSprite.Flip GetFlip(UIBasicSprite? sprite) => Live(sprite).flip;

    [ScriptInstance] private static void SetFlip(UIBasicSprite? sprite, UIBasicSprite.Flip flip) => Live(sprite).flip = flip;
}

/// <summary>Script class "UIBasicSprite.Flip".</summary>
[ScriptClass(typeof(UIBasicSprite.Flip))]
public static partial class UIBasicSpriteFlipProxy;

/// <summary>Script class "UIBasicSprite.Type", with the mirrored kinds.</summary>
[ScriptClass(typeof(UIBasicSprite.Type))]
public static partial class UIBasicSpriteTypeProxy;

/// <summary>Script class "UISprite": the atlas and the sprite shown, by name.</summary>
[ScriptClass(typeof(UISprite))]
public static partial class UISpriteProxy
{
    [ScriptInstance] private static string? GetSpriteName(UISprite? sprite) => Live(sprite).spriteName;

    [ScriptInstance] private static void SetSpriteName(UISprite? sprite, string name) => Live(sprite).spriteName = name;

    [ScriptInstance] private static UIAtlas? GetAtlas(UISprite? sprite) => Live(sprite).atlas;

    [ScriptInstance] private static void SetAtlas(UISprite? sprite, UIAtlas? atlas) => Live(sprite).atlas = atlas;

    [ScriptInstance] private static UISpriteData? GetAtlasSprite(UISprite? sprite) => Live(sprite).GetAtlasSprite();

    // Kept for scripts written against a build that checked the name first; this one has no such check.
    [ScriptInstance]
    private static void SetSpriteNameWithCheck(UISprite? sprite, string name) => throw new NotSupportedException("当前环境不支持该操作！");
}

/// <summary>Script class "UISpriteData": a sprite's rectangle in its atlas texture, changed in place.</summary>
[ScriptClass(typeof(UISpriteData))]
public static partial class UISpriteDataProxy
{
    [ScriptStatic] private static UISpriteData New() => new UISpriteData();

    [ScriptInstance] private static int GetX(UISpriteData? data) => data!.x;

    [ScriptInstance] private static void SetX(UISpriteData? data, int x) => data!.x = x;

    [ScriptInstance] private static int GetY(UISpriteData? data) => data!.y;

    [ScriptInstance] private static void SetY(UISpriteData? data, int y) => data!.y = y;

    [ScriptInstance] private static int GetWidth(UISpriteData? data) => data!.width;

    [ScriptInstance] private static void SetWidth(UISpriteData? data, int width) => data!.width = width;

    [ScriptInstance] private static int GetHeight(UISpriteData? data) => data!.height;

    [ScriptInstance] private static void SetHeight(UISpriteData? data, int height) => data!.height = height;
}
