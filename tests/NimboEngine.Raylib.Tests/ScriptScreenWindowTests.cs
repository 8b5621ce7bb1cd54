/*
 * Builds a whole UI screen from one Lua chunk and checks the resulting frame pixel by pixel.
 * ScreenBuilderProxy is registered as the script class Test.Screen and gives the chunk what it
 * starts from: a root, panels, an atlas, bare widgets and plain textures. The chunk then sets
 * sprites, sizes, colours and fills through the widget bindings. The test registers the proxy
 * before the LuaEnv wakes, runs the chunk, steps a few frames and compares points in UI
 * coordinates, where the centre is (0, 0) and one unit is one pixel.
 */
using System;
using Lua4Nimbo;
using RuVev.Lua;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>Script class "Test.Screen": the scene objects a script's screen needs until scripts can make their own.</summary>
public sealed class ScreenBuilder
{
}

[ScriptClass(typeof(ScreenBuilder), "Test.Screen")]
public static partial class ScreenBuilderProxy
{
    /// <summary>
    /// Set by Open and read by Panel, so a script has to call Screen.Open before Screen.Panel.
    /// Another Open replaces it.
    /// </summary>
    internal static GameObject? Root;

    /// <summary>A root 720 units high seen by a UI camera, with one panel; the panel is returned.</summary>
    [ScriptStatic]
    private static UIPanel Open()
    {
        GameObject rootGo = TestWindow.UiRoot(new Color32(0x10, 0x10, 0x10, 0xFF));
        Root = rootGo;
        return TesselTools.AddChild<UIPanel>(rootGo);
    }

    /// <summary>
    /// Shares the atlas of UiWindowTests: its frame sprite has 8 pixel white borders around a blue
    /// middle, and its red sprite is a plain square. The expected colours below depend on that.
    /// </summary>
    [ScriptStatic] private static UIAtlas Atlas() => UiWindowTests.MakeAtlas();

    [ScriptStatic] private static UISprite Sprite(UIPanel? panel) => TesselTools.AddChild<UISprite>(panel!.gameObject);

    [ScriptStatic] private static UILabel Label(UIPanel? panel) => TesselTools.AddChild<UILabel>(panel!.gameObject);

    [ScriptStatic] private static UITexture Texture(UIPanel? panel) => TesselTools.AddChild<UITexture>(panel!.gameObject);

    /// <summary>
    /// Makes a sibling of the first panel under the same root, not a child of it, with its own
    /// depth for ordering between panels.
    /// </summary>
    [ScriptStatic]
    private static UIPanel Panel(int depth)
    {
        UIPanel p = TesselTools.AddChild<UIPanel>(Root!);
        p.depth = depth;
        return p;
    }

    /// <summary>A texture of one colour (0xRRGGBBAA).</summary>
    [ScriptStatic]
    private static Texture2D Plain(int width, int height, long rgba)
    {
        var tex = new Texture2D(width, height, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        // Each cast keeps the low 8 bits after the shift: 0xFFFF00FF gives r 255, g 255, b 0, a
        // 255. The parameter is a long because such a value is above the largest int.
        var c = new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        var px = new Color32[width * height];
        Array.Fill(px, c);
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The position is relative to the widget's parent. The panels here are not moved from the
    /// root's centre, so x and y are also the coordinates that the pixel checks use.
    /// </summary>
    [ScriptStatic] private static void Place(UIWidget? w, float x, float y) => w!.cachedTransform.localPosition = new Vector3(x, y, 0f);
}

/// <summary>A screen that a script builds through the widget bindings alone, checked in the picture.</summary>
[Collection(WindowCollection.Name)]
public class ScriptScreenWindowTests
{
    /// <summary>
    /// Calls on widgets need __index set first, so the loop over the class tables comes before
    /// everything else. All widgets are locals of this single chunk. The positions keep them apart,
    /// so each pixel check meets one widget: the badge covers x -450 to -350, the frame -150 to 150
    /// and the dial 300 to 500.
    /// </summary>
    private const string Script = @"
for name, cls in pairs(__ImportClass) do
  if type(cls) == 'table' then
    cls.__index = cls.__Instance
    cls.__gc = __ImportClass.__GC
  end
end
local Screen = __ImportClass['Test.Screen'].__Static
local Type = __ImportClass['UIBasicSprite.Type'].__Static
local panel = Screen.Open()
local atlas = Screen.Atlas()

local frame = Screen.Sprite(panel)
frame:SetAtlas(atlas)
frame:SetSpriteName('frame')
frame:SetType(Type.Sliced)
frame:SetDimensions(300, 200)
frame:SetDepth(1)

local badge = Screen.Sprite(panel)
badge:SetAtlas(atlas)
badge:SetSpriteName('red')
badge:SetDimensions(100, 100)
badge:SetColor32(0x00FF00FF)
badge:SetDepth(2)
Screen.Place(badge, -400, 0)

local half = Screen.Sprite(panel)
half:SetAtlas(atlas)
half:SetSpriteName('red')
half:SetDimensions(200, 100)
half:SetFillAmount(0.5)
half:SetType(Type.Filled)
Screen.Place(half, 400, 0)

local picture = Screen.Texture(Screen.Panel(1))
picture:SetMainTexture(Screen.Plain(8, 8, 0xFFFF00FF))
picture:SetDimensions(80, 80)
Screen.Place(picture, 0, -250)

local title = Screen.Label(panel)
title:SetFontSize(32)
title:SetText('Script Screen')
title:SetColor24(0xFFFFFF)
title:SetDepth(5)
Screen.Place(title, 0, 250)
title:MakePixelPerfect()";

    private static readonly Color32 Background = new(0x10, 0x10, 0x10, 0xFF);

    [Fact]
    public void A_screen_built_by_a_script_shows_its_widgets_where_it_put_them()
    {
        Application.BindMainThread();
        HostWiring.Reset();
        TestWindow.Run(1280, 720, "Script screen test", backend =>
        {
            Font.rasterizer ??= new NimboEngine.Raylib.Fonts.RaylibGlyphRasterizer();
            new GameObject("LuaImporter").AddComponent<LuaImporter>();
            // The registration list is static. It is filled before the environment wakes and
            // cleared in the finally block, so the test's class does not reach environments
            // started by later tests, even when the start fails.
            ClassCollection.ExtraRegistrations.Clear();
            ClassCollection.ExtraRegistrations.Add(ScreenBuilderProxy.__GetInfo);
            // The script hands a Texture2D to SetMainTexture, so both texture types need an entry.
            // Each is added only if a fresh ClassCollection lacks it, which avoids a second
            // registration. The loop variable is new on each pass, so each lambda keeps its own
            // type.
            foreach (Type type in new[] { typeof(Texture), typeof(Texture2D) })
                if (!new ClassCollection().Collections.ContainsKey(type))
                    ClassCollection.ExtraRegistrations.Add(info => info.Type = type);
            try
            {
                // Wired before it wakes, as the start scene's composition point wires it.
                var envObject = new GameObject("LuaEnv");
                envObject.SetActive(false);
                HostWiring.Use(new HostWiring { Environment = envObject.AddComponent<LuaEnv>() });
                envObject.SetActive(true);
            }
            finally
            {
                ClassCollection.ExtraRegistrations.Clear();
            }
            Assert.True(LuaEnv.IsReady);
            IntPtr l = LuaEnv.MainState!.L;
            Assert.Equal(0, lua.luaA_loadstring(l, Script, "=screen"));
            // Any status other than 0 leaves the error message on top of the stack, which becomes
            // the assertion's text.
            int status = lua.luaA_pcall(l, 0, 0, 0);
            Assert.True(status == 0, lua.ToStringSafe(l, -1));

            TestWindow.Step(backend, 3);
            ImageResult image = TestWindow.Capture(backend);

            AssertPixel(image, 0, 0, new Color32(0x00, 0x00, 0xFF, 0xFF), "sliced frame's middle");
            // The frame is 300 wide, so its left edge is at -150 and its 8 pixel border reaches to
            // -142; -145 is inside it. A sprite stretched without slicing would have a border far
            // wider than that.
            AssertPixel(image, -145, 0, new Color32(0xFF, 0xFF, 0xFF, 0xFF), "sliced frame's left border");
            AssertPixel(image, 0, 120, Background, "above the frame");
            // The red sprite tinted by a green colour integer multiplies to black.
            AssertPixel(image, -400, 0, new Color32(0x00, 0x00, 0x00, 0xFF), "badge tinted by its colour integer");
            // A radial fill of one half, from the top clockwise: the right half shows, the left is empty.
            AssertPixel(image, 450, 0, new Color32(0xFF, 0x00, 0x00, 0xFF), "filled half of the dial");
            AssertPixel(image, 350, 0, Background, "empty half of the dial");
            AssertPixel(image, 0, -250, new Color32(0xFF, 0xFF, 0x00, 0xFF), "texture widget in its own panel");
            // Counts pixels that differ from the background in a box around the title's position
            // (0, 250). It proves that text was drawn there, not which text.
            Assert.True(TestWindow.InkPixels(image, -200, 230, 200, 270, Background) > 40, "no ink where the title should be");
        });
    }

    private static void AssertPixel(ImageResult image, int x, int y, Color32 expected, string what, int tolerance = 3) =>
        TestWindow.AssertUiPixel(image, x, y, expected, what, tolerance);
}
