/*
 * Runs Lua snippets against a live window and reads pixels back to prove that the rendering
 * bindings change the picture. Run opens the window through TestWindow, starts a LuaEnv on a wired
 * host, loads the Prelude and hands the back end and Lua state to the test body. The body builds a
 * scene in C#, publishes objects to Lua with Push, then alternates Script, TestWindow.Step and
 * TestWindow.Snap. Snippets share one Lua state, so globals set by one, such as mat, are there for
 * the next.
 */
using System;
using Lua4Nimbo;
using NimboEngine.PostProcessing;
using NimboEngine.Raylib.Rendering;
using RuVev.Lua;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>Scripts change what the window shows through the rendering bindings, checked at pixels.</summary>
[Collection(WindowCollection.Name)]
public class ScriptRenderingWindowTests
{
    private const int W = 320, H = 180;

    /// <summary>
    /// Points each class table's __index at its __Instance table so that obj:Method() resolves on
    /// pushed objects. The shortcuts are globals, not locals, because each Script call compiles a
    /// separate chunk that could not see another chunk's locals.
    /// </summary>
    private const string Prelude = @"
for name, cls in pairs(__ImportClass) do
  if type(cls) == 'table' then cls.__index = cls.__Instance end
end
function S(name) return __ImportClass[name].__Static end
SH = S('NimboEngine.Shader') M = S('NimboEngine.Material') Q = S('NimboEngine.QualitySettings')";

    [Fact]
    public void A_script_colours_a_material_and_switches_the_blur_model_on_and_off()
    {
        Run((backend, script) =>
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0f, 0f, -10f);
            Camera cam = camGo.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            // A quad over the left half of the view: its edge runs down the middle.
            GameObject quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
            // Half the view height at distance 10 with a half angle of 30 degrees, about 5.77. The
            // quad is then 10.26 wide, half of the 16:9 view, and centred at -5.13, so its right
            // edge falls on x = 0, pixel column 160 of 320.
            float halfHeight = 10f * MathF.Tan(30f * MathF.PI / 180f);
            quad.transform.localScale = new Vector3(halfHeight * 16f / 9f, halfHeight * 2f, 1f);
            quad.transform.position = new Vector3(-halfHeight * 16f / 9f / 2f, 0f, 0f);
            PostProcessingBehaviour post = camGo.AddComponent<PostProcessingBehaviour>();
            var profile = new PostProcessingProfile();
            profile.bloom!.enabled = false;
            profile.vignette!.enabled = false;
            // Only the settings are given here; the model is not enabled. The first check right of
            // the edge needs the blur to start off.
            profile.qarnBlur!.settings = new QarnBlurModel.Settings
            {
                blur = new QarnBlurModel.BlurSetting { iterations = 4, blurSpread = 1.5f, blurTime = 0f, darkRate = 1f },
            };
            post.profile = profile;
            Push(script, "renderer", quad.GetComponent<MeshRenderer>()!);
            Push(script, "post", post);

            Script(script, "mat = M.NewByShaderName(__NimboString('Unlit/Color', 0)) mat:SetColor(SH.PropertyToID('_Color'), 0, 1, 0, 1) renderer:SetSharedMaterial(mat)");
            TestWindow.Step(backend, 2);
            Func<int, int, (int r, int g, int b)> green = TestWindow.Snap(backend);
            Assert.True(green(W / 4, H / 2) is { r: < 5, g: > 250, b: < 5 }, "quad after the script's colour: " + green(W / 4, H / 2));
            // Column 163 lies three pixels outside the quad, so it stays black unless something
            // spreads colour across the edge.
            Assert.True(green(W / 2 + 3, H / 2).g < 5, "right of the edge: " + green(W / 2 + 3, H / 2));

            Script(script, "post:GetProfile():GetQarnBlur():SetEnabled(true)");
            TestWindow.Step(backend, 3);
            Func<int, int, (int r, int g, int b)> blurred = TestWindow.Snap(backend);
            // A value strictly between black and full green shows a mix of both sides, which
            // neither a sharp edge nor a shifted quad would give.
            Assert.True(blurred(W / 2 + 3, H / 2).g is > 20 and < 235, "right of the edge with the blur on: " + blurred(W / 2 + 3, H / 2));

            // The packed colour reads as 0xRRGGBBAA, so 0xFF0000FF is opaque red. Changing the
            // colour along with the switch shows that the frame is a new one.
            Script(script, "post:GetProfile():GetQarnBlur():SetEnabled(false) mat:SetColor32(SH.PropertyToID('_Color'), 0xFF0000FF)");
            TestWindow.Step(backend, 2);
            Func<int, int, (int r, int g, int b)> sharp = TestWindow.Snap(backend);
            Assert.True(sharp(W / 2 + 3, H / 2).r < 5, "right of the edge with the blur off: " + sharp(W / 2 + 3, H / 2));
            Assert.True(sharp(W / 2 - 3, H / 2) is { r: > 250, g: < 5 }, "left of the edge in the packed red: " + sharp(W / 2 - 3, H / 2));
        });
    }

    private static void Push(IntPtr l, string name, NimboEngine.Object obj)
    {
        // Leaves the object on top of the Lua stack, from where luaA_setglobal pops it, so the
        // stack ends at its old height.
        Assert.True(ObjectHelper.PushNimboObject(l, obj));
        lua.luaA_setglobal(l, name);
    }

    private static void Script(IntPtr l, string code)
    {
        int top = lua.luaA_gettop(l);
        Assert.Equal(0, lua.luaA_loadstring(l, code, "=window test"));
        int status = lua.luaA_pcall(l, 0, 0, 0);
        // The error message sits on top of the stack after a failed call, so it has to be read
        // before luaA_settop drops it.
        string error = status == 0 ? string.Empty : lua.ToStringSafe(l, -1);
        lua.luaA_settop(l, top);
        Assert.True(status == 0, "script failed: " + error);
    }

    private static void Run(Action<RaylibRenderBackend, IntPtr> body)
    {
        Application.BindMainThread();
        GameObject? importer = null, envObject = null;
        TestWindow.Run(W, H, "script rendering test", backend =>
        {
            importer = new GameObject("LuaImporter");
            envObject = new GameObject("LuaEnv");
            importer.AddComponent<LuaImporter>();
            // Wired before it wakes, as the start scene's composition point wires it.
            envObject.SetActive(false);
            HostWiring.Use(new HostWiring { Environment = envObject.AddComponent<LuaEnv>() });
            envObject.SetActive(true);
            Assert.True(LuaEnv.IsReady, "the script environment did not start");
            IntPtr l = LuaEnv.MainState!.L;
            Script(l, Prelude);
            body(backend, l);
        }, () =>
        {
            // Runs from TestWindow.Run's finally block, also when the body throws, and before
            // Engine.Reset. The environment goes before the importer, in reverse order of
            // creation.
            Object.DestroyImmediate(envObject!);
            Object.DestroyImmediate(importer!);
            HostWiring.Reset();
        });
    }
}
