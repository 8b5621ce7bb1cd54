/*
 * Checks the state that materials, shaders and property blocks hold, without rendering a frame.
 * Many tests write a value by one route, such as a name, an id or a shortcut property, and read it
 * by another. Others change one object and check that its copy or source keeps its own values.
 * Shader lookup, property ids and global values go through static members of Shader, so they
 * belong to no single material.
 */
using Xunit;

namespace NimboEngine.Tests.Rendering;

public class MaterialTests : RenderingFixture
{
    /// <summary>
    /// Adds nothing to Texture, since the tests only compare references to it.
    /// </summary>
    private sealed class TestTexture : Texture
    {
    }

    /// <summary>
    /// The value 2450 differs from both shader queues, so reading it back shows that the material's
    /// own setting wins. Setting -1 removes that setting and lets the shader's queue through again.
    /// </summary>
    [Theory]
    [InlineData("Standard", 2000)]
    [InlineData("Unlit/Color", 2000)]
    [InlineData("Unlit/Transparent Colored", 3000)]
    [InlineData("UI/Default", 3000)]
    public void Queue_comes_from_the_shader_until_the_material_sets_one(string shaderName, int shaderQueue)
    {
        var m = new Material(Shader.Find(shaderName)!);
        Assert.Equal(shaderQueue, m.renderQueue);

        m.renderQueue = 2450;
        Assert.Equal(2450, m.renderQueue);

        m.renderQueue = -1;
        Assert.Equal(shaderQueue, m.renderQueue);
    }

    [Fact]
    public void Unknown_shader_is_not_found_and_registering_it_makes_it_findable()
    {
        Assert.Null(Shader.Find("Game/NoSuchShader"));

        Shader s = Shader.Register("Game/Water", 3000, 2, "_WaveSpeed");

        Assert.Same(s, Shader.Find("Game/Water"));
        // Registering a known name again returns the existing shader, so the pass count and
        // property given the first time still hold below.
        Assert.Same(s, Shader.Register("Game/Water"));
        Assert.Equal(2, s.passCount);
        Assert.True(s.HasProperty("_WaveSpeed"));
        Assert.False(s.HasProperty("_Other"));
    }

    [Fact]
    public void Property_ids_are_stable_and_distinct_and_map_back_to_names()
    {
        int a = Shader.PropertyToID("_Alpha");
        int b = Shader.PropertyToID("_Beta");

        Assert.Equal(a, Shader.PropertyToID("_Alpha"));
        Assert.NotEqual(a, b);
        Assert.NotEqual(0, a);
        Assert.Equal("_Beta", Shader.PropertyIdToName(b));
        // An id that belongs to no name gives null, not an exception.
        Assert.Null(Shader.PropertyIdToName(-5));
    }

    [Fact]
    public void Values_set_by_name_read_by_id_and_the_other_way()
    {
        var m = new Material(Shader.Find("Standard")!);
        var tex = new TestTexture();
        int id = Shader.PropertyToID("_Glow");

        m.SetFloat("_Glow", 2.5f);
        m.SetTexture(Shader.PropertyToID("_Mask"), tex);
        // The name "_Glow" now has both a float and a colour. The float must still read 2.5
        // afterwards, so setting one kind may not overwrite the other.
        m.SetColor(id + 0, new Color(0.1f, 0.2f, 0.3f, 0.4f));

        Assert.Equal(2.5f, m.GetFloat(id));
        Assert.Same(tex, m.GetTexture("_Mask"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), m.GetColor("_Glow"));
        // Unlike float and colour, colour and vector are two views of the same four numbers. The
        // integer read on the next line takes the float 2.5 and gives 2.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), m.GetVector(id));
        Assert.Equal(2, m.GetInt("_Glow"));
    }

    [Fact]
    public void Main_colour_texture_and_offset_are_the_underscore_properties()
    {
        var m = new Material(Shader.Find("Standard")!);
        var tex = new TestTexture();
        Assert.Equal(new Color(1, 1, 1, 1), m.color);

        m.color = new Color(1, 0, 0, 1);
        m.mainTexture = tex;
        m.mainTextureOffset = new Vector2(0.25f, 0.5f);

        Assert.Equal(new Color(1, 0, 0, 1), m.GetColor("_Color"));
        Assert.Same(tex, m.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.GetTextureOffset("_MainTex"));
        // Setting the offset must leave the scale at its default of 1 in both directions.
        Assert.Equal(new Vector2(1, 1), m.mainTextureScale);

        m.mainTexture = null;
        Assert.Null(m.mainTexture);
    }

    [Fact]
    public void Destroyed_texture_reads_as_none()
    {
        var m = new Material(Shader.Find("Standard")!);
        var tex = new TestTexture();
        m.mainTexture = tex;

        // Nothing is assigned to the material after this, so the getter itself has to report the
        // destroyed texture as null.
        Object.DestroyImmediate(tex);

        Assert.Null(m.mainTexture);
    }

    [Fact]
    public void Copies_are_independent_and_copy_properties_replaces_all_values()
    {
        var source = new Material(Shader.Find("Unlit/Color")!) { name = "src", renderQueue = 2100 };
        source.SetFloat("_A", 1f);
        source.EnableKeyword("FOG_ON");

        // The copy takes over the queue and shader as well as the values and keywords. It is
        // changed only afterwards, so the source's untouched value and keyword show that the two
        // share no storage.
        var copy = new Material(source);
        copy.SetFloat("_A", 2f);
        copy.DisableKeyword("FOG_ON");

        Assert.Equal(1f, source.GetFloat("_A"));
        Assert.True(source.IsKeywordEnabled("FOG_ON"));
        Assert.Equal(2100, copy.renderQueue);
        Assert.Same(source.shader, copy.shader);

        var target = new Material(Shader.Find("Standard")!);
        target.SetFloat("_B", 5f);
        // This replaces the values and does not merge them: _A arrives and _B is gone, while the
        // target keeps its own shader.
        target.CopyPropertiesFromMaterial(source);
        Assert.Equal(1f, target.GetFloat("_A"));
        Assert.False(target.HasProperty("_B"));
        Assert.Equal("Standard", target.shader.name);
    }

    [Fact]
    public void Keywords_of_materials_and_global_keywords_are_separate()
    {
        var m = new Material(Shader.Find("Standard")!);
        m.EnableKeyword("B_KEY");
        m.EnableKeyword("A_KEY");
        Shader.EnableKeyword("GLOBAL_KEY");

        // The keywords were enabled as B, then A, but are read back in sorted order.
        Assert.Equal(new[] { "A_KEY", "B_KEY" }, m.shaderKeywords);
        Assert.False(m.IsKeywordEnabled("GLOBAL_KEY"));
        Assert.True(Shader.IsKeywordEnabled("GLOBAL_KEY"));
        Assert.False(Shader.IsKeywordEnabled("A_KEY"));

        Shader.DisableKeyword("GLOBAL_KEY");
        Assert.False(Shader.IsKeywordEnabled("GLOBAL_KEY"));
    }

    [Fact]
    public void Global_colour_and_vector_are_one_value()
    {
        int id = Shader.PropertyToID("_Tint");
        Shader.SetGlobalColor(id, new Color(0.2f, 0.4f, 0.6f, 1f));

        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), Shader.GetGlobalVector("_Tint"));

        Shader.SetGlobalVector("_Tint", new Vector4(1, 2, 3, 4));
        Assert.Equal(new Vector4(1, 2, 3, 4), Shader.GetGlobalVector(id));
    }

    [Fact]
    public void Shader_cannot_be_set_to_null_and_set_pass_fails_without_a_drawing_context()
    {
        var m = new Material(Shader.Find("Standard")!);

        // The setter refuses null by logging an error and keeping the old shader; it does not
        // throw.
        m.shader = null!;

        Assert.Equal("Standard", m.shader.name);
        Assert.True(Logged(LogType.Error, "Material.shader cannot be set to null"));
        Assert.False(m.SetPass(0));
        Assert.False(m.SetPass(5));
    }

    [Fact]
    public void Renderer_material_is_an_own_instance_while_shared_material_stays_shared()
    {
        GameObject a = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube);
        GameObject b = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube);
        Renderer ra = a.GetComponent<MeshRenderer>()!, rb = b.GetComponent<MeshRenderer>()!;
        // Taken before the material property is read, as the reference for what both cubes use.
        // Reading that property creates the renderer's own instance once; a second read must
        // return the same one.
        Material shared = ra.sharedMaterial!;

        Material own = ra.material!;
        own.color = new Color(0, 1, 0, 1);

        Assert.NotSame(shared, own);
        Assert.Same(own, ra.material);
        Assert.Equal("Default-Material (Instance)", own.name);
        Assert.Same(shared, rb.sharedMaterial);
        Assert.Equal(new Color(1, 1, 1, 1), shared.color);
    }

    [Fact]
    public void Instantiated_copy_makes_its_own_material_and_mesh_instances()
    {
        GameObject original = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube);
        // Reading material and mesh gives the original its own instances before it is cloned. The
        // clone must then make new ones and not go on using these.
        Material originalOwn = original.GetComponent<MeshRenderer>()!.material!;
        Mesh originalMesh = original.GetComponent<MeshFilter>()!.mesh;

        GameObject copy = Object.Instantiate(original);
        Material copyOwn = copy.GetComponent<MeshRenderer>()!.material!;
        Mesh copyMesh = copy.GetComponent<MeshFilter>()!.mesh;
        copyOwn.color = new Color(0, 0, 1, 1);
        copyMesh.Clear();

        Assert.NotSame(originalOwn, copyOwn);
        Assert.NotSame(originalMesh, copyMesh);
        Assert.Equal(new Color(1, 1, 1, 1), originalOwn.color);
        // The cube has 6 faces with 4 vertices each, 24 in all, and clearing the copy's mesh must
        // leave them in place.
        Assert.Equal(24, originalMesh.vertexCount);
    }

    [Fact]
    public void Property_block_is_copied_in_and_out()
    {
        Renderer r = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0, 0, 1, 1));

        // The renderer copies the values here, so turning the block red on the next line leaves
        // the renderer's colour blue.
        r.SetPropertyBlock(block);
        block.SetColor("_Color", new Color(1, 0, 0, 1));

        var read = new MaterialPropertyBlock();
        // Put there to show that GetPropertyBlock replaces what the receiving block held:
        // afterwards the value reads as 0.
        read.SetFloat("_Stale", 1f);
        r.GetPropertyBlock(read);
        Assert.Equal(new Color(0, 0, 1, 1), read.GetColor("_Color"));
        Assert.Equal(0f, read.GetFloat("_Stale"));

        // Passing null takes the block off the renderer.
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock());
    }
}
