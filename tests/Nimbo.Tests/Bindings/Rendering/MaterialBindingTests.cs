/*
 * Drives materials, global shader state and the shared property block from Lua scripts, then
 * checks the outcome in the script through `all(...)` and in C# on the engine objects. The
 * constructor opens a script host and fills the globals `M`, `B`, `SH`, `T2`, `COLOR` and `mat`,
 * which the test scripts rely on. `Mat()` fetches the engine object behind `mat`, so a value
 * written on one side can be read on the other. Expected failures go through `s.Fails`, which
 * takes the call and, where given, the error text. `Dispose` closes the host and resets the
 * engine, because shader globals and keywords would otherwise reach the next test.
 */
using System;
using Lua4Nimbo.NimboClass.NimboEngine;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Rendering;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which these need because they share static
/// engine state that `Engine.Reset()` clears.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class MaterialBindingTests : IDisposable
{
    private readonly BindingHost s;

    public MaterialBindingTests()
    {
        s = new BindingHost();
        // The helpers come first so that `all` exists for later scripts, and `SH` must be set
        // before `COLOR` is computed from it. `NewByShaderName` takes the number `__NimboString`
        // returns; a plain string is refused, as the wrong-argument cases show.
        s.Run(RenderingScripts.Helpers + @"
M = S('NimboEngine.Material') B = S('NimboEngine.MaterialPropertyBlock') SH = S('NimboEngine.Shader') T2 = S('NimboEngine.Texture2D')
COLOR = SH.PropertyToID('_Color')
mat = M.NewByShaderName(__NimboString('Unlit/Color', 0))");
    }

    public void Dispose()
    {
        // The host goes first, while the engine objects its scripts refer to are still there; the
        // engine is reset afterwards.
        s.Dispose();
        Engine.Reset();
    }

    /// <summary>
    /// Looks the global up again on each call and fails the test if `mat` holds no material, so
    /// callers need no null check.
    /// </summary>
    private Material Mat() => s.Global<Material>("mat");

    [Fact]
    public void A_script_makes_a_material_and_sets_its_colours_textures_keywords_and_values()
    {
        // FADE is enabled and then disabled to show that removing one keyword leaves GLOW on. The
        // mask is set by name here and read back by id below, so both must reach one property.
        s.Run(@"
mat:SetColor(COLOR, 1, 0.5, 0, 1)
tex = T2.New(4, 4) mask = T2.New(2, 2)
mat:SetMainTexture(tex) mat:SetTexture('_MaskTex', mask)
mat:EnableKeyword('GLOW') mat:EnableKeyword('FADE') mat:DisableKeyword('FADE')
mat:SetFloat(SH.PropertyToID('_Speed'), 2.5) mat:SetInt(SH.PropertyToID('_Steps'), 7)
mat:SetVector(SH.PropertyToID('_Wave'), 1, 2, 3, 4)
mat:SetMainTextureOffset(0.25, 0.5) mat:SetTextureOffset('_MaskTex', 0.1, 0.2)
mat:SetRenderQueue(3100)");
        Material material = Mat();
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), material.color);
        Assert.Equal("Unlit/Color", material.shader.name);
        Assert.Equal("1,0.5,0,1", s.Eval("all(mat:GetColor(COLOR))"));
        // `rawequal` demands the very same Lua object, so a second wrapper around the same texture
        // would fail.
        Assert.Equal("true,true", s.Eval("all(rawequal(mat:GetMainTexture(), tex), rawequal(mat:GetTexture(SH.PropertyToID('_MaskTex')), mask))"));
        Assert.Equal("true,false", s.Eval("all(mat:IsKeywordEnabled('GLOW'), mat:IsKeywordEnabled('FADE'))"));
        // Lua keeps all results of a call only in the last argument position, so `GetVector`
        // stands last and adds its four numbers after 2.5 and 7.
        Assert.Equal("2.5,7,1,2,3,4", s.Eval("all(mat:GetFloat(SH.PropertyToID('_Speed')), mat:GetInt(SH.PropertyToID('_Steps')), mat:GetVector(SH.PropertyToID('_Wave')))"));
        Assert.Equal("0.25,0.5", s.Eval("all(mat:GetMainTextureOffset())"));
        Assert.Equal("3100", s.Eval("mat:GetRenderQueue()"));
        Assert.Equal(new Vector2(0.1f, 0.2f), material.GetTextureOffset("_MaskTex"));
        Assert.Equal("true,false", s.Eval("all(mat:HasProperty(COLOR), mat:HasProperty(SH.PropertyToID('_Nope')))"));

        // A copy takes shader and values; copying values in overwrites them.
        s.Run("copy = M.New(mat) other = M.NewByShaderName(__NimboString('Unlit/Texture', 0)) other:CopyPropertiesFromMaterial(mat)");
        Assert.Equal("1,0.5,0,1,Unlit/Color", s.Eval("all(copy:GetColor(COLOR)) .. ',' .. tostring(copy:GetShader() ~= nil and 'Unlit/Color')"));
        Assert.Equal("1,0.5,0,1", s.Eval("all(other:GetColor(COLOR))"));
        // `other` was made with another shader, so sharing the shader object with `mat` can only
        // come from this call.
        s.Run("other:SetShader(SH.Find('Unlit/Color'))");
        Assert.Equal("true", s.Eval("rawequal(other:GetShader(), mat:GetShader())"));
        // Nil clears a texture slot through both setters. `all` counts with `table.pack`, so the
        // two nils still show up as "nil,nil".
        s.Run("mat:SetMainTexture(nil) mat:SetTextureById(SH.PropertyToID('_MaskTex'), nil)");
        Assert.Equal("nil,nil", s.Eval("all(mat:GetMainTexture(), mat:GetTexture(SH.PropertyToID('_MaskTex')))"));
    }

    [Fact]
    public void Texture_by_name_and_by_id_set_one_property_and_a_shader_property_string_id_is_its_property_id()
    {
        s.Run("tex = T2.New(2, 2) mat:SetTextureById(SH.PropertyToID('_DetailTex'), tex)");
        Assert.Equal("true", s.Eval("rawequal(mat:GetTexture(SH.PropertyToID('_DetailTex')), tex)"));
        Assert.Equal("true", s.Eval("__NimboString('_FreshProperty', S('StringIdMode').ShaderProperty) == SH.PropertyToID('_FreshProperty')"));
        // The bare mode 2 has to yield a shader property id just as `ShaderProperty` does,
        // otherwise the value could not be read back by name on the next line.
        s.Run("mat:SetFloat(__NimboString('_FreshProperty', 2), 4)");
        Assert.Equal(4f, Mat().GetFloat("_FreshProperty"));
    }

    [Fact]
    public void A_missing_shader_name_gives_nil_and_an_error_line_and_find_gives_nil_quietly()
    {
        // `select('#', ...)` counts results, which tells one explicit nil from no result at all;
        // both would print alike otherwise.
        Assert.Equal("1,nil", s.Eval("all(select('#', M.NewByShaderName(__NimboString('Missing/Shader', 0))), M.NewByShaderName(__NimboString('Missing/Shader', 0)))"));
        Assert.Contains("shader不存在！Missing/Shader", s.Host.Errors);
        // Clears the shader error just provoked, so the empty checks below speak for `Find` alone.
        s.Host.ClearLog();
        Assert.Equal("1,nil", s.Eval("all(select('#', SH.Find('Missing/Shader')), SH.Find('Missing/Shader'))"));
        Assert.Empty(s.Host.Errors);
        Assert.Empty(s.Host.Thrown);
    }

    /// <summary>
    /// Red sits in the highest byte and alpha in the lowest. 0.5 * 255 = 127.5 is cut to 127,
    /// giving 0x7F0000FF; 1.5 clamps to 255 and -0.2 to 0, giving 0xFF000000. Opaque white must be
    /// 4294967295 and not -1, so the result may not pass through a signed 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 4294967295L)]
    [InlineData(0.5f, 0f, 0f, 1f, 0x7F0000FFL)]
    [InlineData(1.5f, -0.2f, 0f, 0f, 0xFF000000L)]
    public void A_colour_packs_clamped_and_truncated_into_a_non_negative_integer(float r, float g, float b, float a, long packed)
    {
        Mat().color = new Color(r, g, b, a);
        Assert.Equal(packed.ToString(), s.Eval("mat:GetColor32(COLOR)"));
    }

    [Fact]
    public void A_packed_colour_unpacks_from_its_low_32_bits_alike_for_block_material_and_globals()
    {
        // The material's number has 0x7F above bit 31. Dropping that leaves 0xFF000080, the
        // block's value, so both must give red 1 and alpha 128/255.
        s.Run("block = B.TheOne() block:SetColor32(COLOR, 0xFF000080) mat:SetColor32(COLOR, 0x7FFF000080 | (0xFF << 24))");
        Color expected = new(1f, 0f, 0f, 128f / 255f);
        Assert.Equal(expected, MaterialPropertyBlockProxy.Block!.GetColor(Shader.PropertyToID("_Color")));
        Assert.Equal(expected, Mat().color);
        // The bytes 51, 102 and 153 over 255 are 0.2, 0.4 and 0.6, so the packed and the float
        // setter must store equal colours.
        s.Run("SH.SetGlobalColor32(SH.PropertyToID('_Tint32'), (51 << 24) | (102 << 16) | (153 << 8) | 255) SH.SetGlobalColor(SH.PropertyToID('_TintF'), 0.2, 0.4, 0.6, 1)");
        Assert.Equal(Shader.GetGlobalColor("_TintF"), Shader.GetGlobalColor("_Tint32"));
    }

    [Fact]
    public void The_one_block_is_the_same_object_emptied_by_every_call()
    {
        // The setters take any integer as property id: `COLOR` carries a float here, and 7 is used
        // without a name lookup.
        s.Run("b1 = B.TheOne() b1:SetFloat(COLOR, 3) tex = T2.New(2, 2) b1:SetTexture(SH.PropertyToID('_MainTex'), tex) b1:SetVector(7, 1, 2, 3, 4)");
        Assert.Equal("false,3,true,1,2,3,4", s.Eval("all(b1:GetIsEmpty(), b1:GetFloat(COLOR), rawequal(b1:GetTexture(SH.PropertyToID('_MainTex')), tex), b1:GetVector(7))"));
        s.Run("b2 = B.TheOne()");
        // `b1` is read after the second `TheOne()` to show that an older reference is emptied too;
        // a missing float reads as 0. Scripts must therefore finish with the block before asking
        // for it again.
        Assert.Equal("true,true,0", s.Eval("all(rawequal(b1, b2), b1:GetIsEmpty(), b1:GetFloat(COLOR))"));
        s.Run("b2:SetColor(COLOR, 1, 1, 1, 1) b2:Clear()");
        Assert.Equal("true", s.Eval("b2:GetIsEmpty()"));
    }

    [Fact]
    public void A_renderer_takes_a_property_block_gives_its_values_back_and_drops_them_for_an_empty_one()
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        s.Host.SetGlobal("r", go.GetComponent<MeshRenderer>()!);
        s.Run("block = B.TheOne() block:SetColor(COLOR, 0, 1, 0, 1) r:SetPropertyBlock(block)");
        Renderer renderer = go.GetComponent<Renderer>()!;
        Assert.True(renderer.HasPropertyBlock());
        // `TheOne()` empties the block the colour was set on, so whatever it holds after
        // `GetPropertyBlock` came from the renderer's own copy.
        s.Run("again = B.TheOne() r:GetPropertyBlock(again)");
        Assert.Equal("false", s.Eval("again:GetIsEmpty()"));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), MaterialPropertyBlockProxy.Block!.GetColor(Shader.PropertyToID("_Color")));
        s.Run("r:SetPropertyBlock(B.TheOne())");
        Assert.False(renderer.HasPropertyBlock());
    }

    [Fact]
    public void Global_values_keywords_and_level_of_detail()
    {
        s.Run(@"
SH.SetGlobalVectorByName('_WindDir', 1, 2, 3, 4) SH.SetGlobalVector(SH.PropertyToID('_WindById'), 1, 2, 3, 4)
SH.SetGlobalFloat(SH.PropertyToID('_Time2'), 1.5) SH.SetGlobalInt(SH.PropertyToID('_Count'), 3)
SH.SetGlobalColor(SH.PropertyToID('_Sky'), 0.5, 0.5, 1, 1)
tex = T2.New(2, 2) SH.SetGlobalTexture(SH.PropertyToID('_Noise'), tex)
SH.EnableKeyword('RAIN') SH.SetGlobalMaximumLOD(300) SH.WarmupAllShaders()");
        // Set by name and read by id, so both ways must lead to the same global.
        Assert.Equal("1,2,3,4", s.Eval("all(SH.GetGlobalVector(SH.PropertyToID('_WindDir')))"));
        Assert.Equal(Shader.GetGlobalVector("_WindById"), Shader.GetGlobalVector("_WindDir"));
        Assert.Equal(1.5f, Shader.GetGlobalFloat("_Time2"));
        Assert.Equal(3, Shader.GetGlobalInt("_Count"));
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 1f), Shader.GetGlobalColor("_Sky"));
        Assert.NotNull(Shader.GetGlobalTexture("_Noise"));
        Assert.Equal("true,300", s.Eval("all(SH.IsKeywordEnabled('RAIN'), SH.GetGlobalMaximumLOD())"));
        s.Run("SH.DisableKeyword('RAIN') SH.SetGlobalTexture(SH.PropertyToID('_Noise'), nil)");
        Assert.Equal("false", s.Eval("SH.IsKeywordEnabled('RAIN')"));
        Assert.Null(Shader.GetGlobalTexture("_Noise"));
    }

    /// <summary>
    /// `idx` counts arguments from 1, with the object before the colon as the first, and `top` is
    /// their total. A colour or vector is reported at its first component: in `SetColor(COLOR, 1,
    /// 'g', 0, 1)` the bad value is argument 4, yet the text names index 3 and its number type.
    /// Texts expecting a Lua type say `type`, those expecting a class say `typr`. 987654 is a
    /// number but no known string id, hence LUA_TNUMBER on both sides.
    /// </summary>
    [Theory]
    [InlineData("M.NewByShaderName('Unlit/Color')", "栈数据 type: LUA_TSTRING / idx: 1 / top: 1 类型不匹配！期望：LUA_TNUMBER")]
    [InlineData("M.NewByShaderName(987654)", "栈数据 type: LUA_TNUMBER / idx: 1 / top: 1 类型不匹配！期望：LUA_TNUMBER")]
    [InlineData("M.New(B.TheOne())", "栈数据 typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：NimboEngine.Material")]
    [InlineData("mat:EnableKeyword(nil)", "栈数据 type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("mat:SetColor(COLOR, 1, 'g', 0, 1)", "栈数据 typr: LUA_TNUMBER / idx: 3 / top: 6 类型不匹配！期望：NimboEngine.Color")]
    [InlineData("mat:SetMainTextureOffset('x', 0)", "栈数据 typr: LUA_TSTRING / idx: 2 / top: 3 类型不匹配！期望：NimboEngine.Vector2")]
    [InlineData("mat:SetVector(COLOR, 1, 2, 3)", "栈数据 typr: LUA_TNUMBER / idx: 3 / top: 5 类型不匹配！期望：NimboEngine.Vector4")]
    [InlineData("mat:SetMainTexture(mat)", "栈数据 typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：NimboEngine.Texture")]
    [InlineData("B.TheOne():SetTexture(COLOR, mat)", "栈数据 typr: LUA_TUSERDATA / idx: 3 / top: 3 类型不匹配！期望：NimboEngine.Texture")]
    [InlineData("SH.SetGlobalVectorByName(nil, 1, 2, 3, 4)", "栈数据 type: LUA_TNIL / idx: 1 / top: 5 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("SH.Find(3)", "栈数据 type: LUA_TNUMBER / idx: 1 / top: 1 类型不匹配！期望：LUA_TSTRING")]
    public void Wrong_arguments_end_in_the_error_return_with_the_family_text(string call, string message) =>
        s.Fails(call, message);

    [Fact]
    public void No_material_or_block_ends_in_the_error_return()
    {
        // Colon syntax cannot call a method on nil, so the function is taken from the class's
        // instance table and given nil as its object.
        s.Fails("__ImportClass['NimboEngine.Material'].__Instance.SetColor(nil, COLOR, 1, 1, 1, 1)");
        s.Fails("__ImportClass['NimboEngine.MaterialPropertyBlock'].__Instance.Clear(nil)");
    }
}
