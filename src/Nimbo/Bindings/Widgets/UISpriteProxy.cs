using System;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UIAtlas": the atlas texture and material and its sprite records by name.</summary>
[ScriptClass(typeof(UIAtlas))]
public static partial class UIAtlasProxy
{
    /// <summary>The main texture of the atlas's sprite material; nil without a material.</summary>
    [ScriptInstance] private static Texture? GetTexture(UIAtlas? atlas) => Live(atlas).texture;

    /// <summary>
    /// The atlas's own record of the sprite of exactly that name (changing it changes the atlas); nil for an unknown or
    /// empty name. An atlas standing in for another answers from that one.
    /// </summary>
    [ScriptInstance] private static UISpriteData? GetSprite(UIAtlas? atlas, string name) => Live(atlas).GetSprite(name);

    /// <summary>
    /// The material every sprite of the atlas draws with; that of the atlas it stands in for, when it has one.
    /// </summary>
    [ScriptInstance] private static Material? GetSpriteMaterial(UIAtlas? atlas) => Live(atlas).spriteMaterial;

    /// <summary>
    /// Replaces the material, and with it the texture, for every sprite of the atlas; they draw again.
    /// </summary>
    [ScriptInstance] private static void SetSpriteMaterial(UIAtlas? atlas, Material? material) => Live(atlas).spriteMaterial = LiveOrNull(material);
}

/// <summary>Script class "UIBasicSprite": fill amount, draw type and flip of sprites and texture widgets.</summary>
[ScriptClass(typeof(UIBasicSprite))]
public static partial class UIBasicSpriteProxy
{
    /// <summary>How much of a sprite of the <c>Filled</c> type shows, 0 to 1; other types draw whole.</summary>
    [ScriptInstance] private static float GetFillAmount(UIBasicSprite? sprite) => Live(sprite).fillAmount;

    /// <summary>Clamped to 0..1.</summary>
    [ScriptInstance] private static void SetFillAmount(UIBasicSprite? sprite, float amount) => Live(sprite).fillAmount = amount;

    /// <summary>
    /// The draw type (<c>UIBasicSprite.Type</c>): simple, sliced, tiled, filled, the mirrored kinds or advanced.
    /// </summary>
    [ScriptInstance] private static UIBasicSprite.Type GetType(UIBasicSprite? sprite) => Live(sprite).type;

    /// <summary>
    /// The widget draws again with the new type and keeps its size; a number outside the type list draws nothing.
    /// </summary>
    [ScriptInstance] private static void SetType(UIBasicSprite? sprite, UIBasicSprite.Type type) => Live(sprite).type = type;

    /// <summary>
    /// Whether the picture is drawn mirrored (<c>UIBasicSprite.Flip</c>): horizontally, vertically or both.
    /// </summary>
    [ScriptInstance] private static UIBasicSprite.Flip GetFlip(UIBasicSprite? sprite) => Live(sprite).flip;

    /// <summary>Mirrors the picture inside the widget's rectangle; the rectangle stays where it is.</summary>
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
    /// <summary>
    /// The name of the sprite shown; empty when none is. A sprite given an atlas without a name takes the atlas's first
    /// sprite and its name.
    /// </summary>
    [ScriptInstance] private static string? GetSpriteName(UISprite? sprite) => Live(sprite).spriteName;

    /// <summary>
    /// Shows the atlas's sprite of that name, at the widget's present size (<c>MakePixelPerfect</c> gives it the
    /// sprite's own). An empty name or one the atlas lacks shows nothing; nil is refused.
    /// </summary>
    [ScriptInstance] private static void SetSpriteName(UISprite? sprite, string name) => Live(sprite).spriteName = name;

    /// <summary>The atlas the sprite comes from; nil when there is none or it was destroyed.</summary>
    [ScriptInstance] private static UIAtlas? GetAtlas(UISprite? sprite) => Live(sprite).atlas;

    /// <summary>
    /// Looks the sprite's name up again in the new atlas; a sprite without a name takes the atlas's first sprite.
    /// </summary>
    [ScriptInstance] private static void SetAtlas(UISprite? sprite, UIAtlas? atlas) => Live(sprite).atlas = LiveOrNull(atlas);

    /// <summary>
    /// The atlas's own record of the sprite shown (its rectangle in the atlas texture); nil without an atlas or when
    /// the atlas has no sprite of that name.
    /// </summary>
    [ScriptInstance] private static UISpriteData? GetAtlasSprite(UISprite? sprite) => Live(sprite).GetAtlasSprite();

    // Kept for scripts written against a build that checked the name first; this one has no such check.
    /// <summary>
    /// Not supported here: ends in the error return with "当前环境不支持该操作！" and changes nothing. Use <c>SetSpriteName</c>.
    /// </summary>
    [ScriptInstance]
    private static void SetSpriteNameWithCheck(UISprite? sprite, string name) => throw new NotSupportedException("当前环境不支持该操作！");
}

/// <summary>Script class "UISpriteData": a sprite's rectangle in its atlas texture, changed in place.</summary>
[ScriptClass(typeof(UISpriteData))]
public static partial class UISpriteDataProxy
{
    /// <summary>A record of its own with every number 0 and the name "Sprite", in no atlas.</summary>
    [ScriptStatic] private static UISpriteData New() => new UISpriteData();

    /// <summary>
    /// The left edge of the sprite's rectangle in the atlas texture, in texture pixels from the left.
    /// </summary>
    [ScriptInstance] private static int GetX(UISpriteData data) => data.x;

    /// <summary>
    /// Changes the record in place; sprites showing it take the change when they next draw again (a change of their own
    /// size, colour or sprite).
    /// </summary>
    [ScriptInstance] private static void SetX(UISpriteData data, int x) => data.x = x;

    /// <summary>The top edge of the sprite's rectangle in the atlas texture, in texture pixels from the top.</summary>
    [ScriptInstance] private static int GetY(UISpriteData data) => data.y;

    /// <summary>Changes the record in place; sprites showing it take the change when they next draw again.</summary>
    [ScriptInstance] private static void SetY(UISpriteData data, int y) => data.y = y;

    /// <summary>The width of the sprite's rectangle in texture pixels.</summary>
    [ScriptInstance] private static int GetWidth(UISpriteData data) => data.width;

    /// <summary>Changes the record in place; sprites showing it take the change when they next draw again.</summary>
    [ScriptInstance] private static void SetWidth(UISpriteData data, int width) => data.width = width;

    /// <summary>The height of the sprite's rectangle in texture pixels.</summary>
    [ScriptInstance] private static int GetHeight(UISpriteData data) => data.height;

    /// <summary>Changes the record in place; sprites showing it take the change when they next draw again.</summary>
    [ScriptInstance] private static void SetHeight(UISpriteData data, int height) => data.height = height;
}
