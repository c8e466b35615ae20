/*
 * Covers how shader properties are read from source, and how materials, renderers and property
 * blocks share or copy values. TestShader supplies a source with known defaults, and MakeRenderer
 * gives a renderer a box mesh and a shared material. The copying tests change one holder and check
 * that the others keep their values. The draw test goes further: it renders a frame into a
 * RecordingBackend, finds each renderer's draw by its mesh, and resolves the value that draw would
 * use.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    private const string Vertex = "#version 330\nvoid main() { gl_Position = vec4(0.0); }";

    /// <summary>
    /// The source mixes accepted and rejected declarations: a commented-out uniform, a name without
    /// an underscore, and _Time, which has the underscore but must still not be listed as a
    /// material property. _Count has no initialiser, so its default is 0.
    /// </summary>
    private static Shader TestShader() => Shader.FromSource("Test", Vertex, """
        #version 330
        uniform vec4 _BaseColor = vec4(0.5, 0.25, 1.0, 1.0);
        uniform float _Gloss = 0.75;
        uniform int _Count;
        // uniform float _Commented = 2.0;
        uniform sampler2D _Mask;
        uniform vec4 lightColor;
        uniform vec4 _Time;
        out vec4 c;
        void main() { c = _BaseColor * _Gloss; }
        """);

    /// <summary>
    /// Each call takes a separate box mesh. DrawOf depends on that, since the mesh is what tells
    /// two renderers' draws apart.
    /// </summary>
    private static MeshRenderer MakeRenderer(Material shared)
    {
        var go = new GameObject("r");
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Shader_properties_are_the_underscore_uniforms_with_their_source_defaults()
    {
        var s = TestShader();
        // The comparison is ordered, so properties must come in the order of their declarations.
        Assert.Equal(new[] { "_BaseColor", "_Gloss", "_Count", "_Mask" }, s.Properties.Select(p => p.Name));
        var m = new Material(s);
        // Color reads _BaseColor, so it shows the vec4 initialiser from the source.
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), m.Color);
        Assert.Equal(0.75f, m.GetFloat("_Gloss"));
        Assert.Equal(0, m.GetInt("_Count"));
        Assert.True(m.HasProperty("_Mask"));
        Assert.False(m.HasProperty("_Commented"));
        Assert.False(m.HasProperty("lightColor"));
    }

    [Fact]
    public void A_vec4_array_is_a_property_that_blocks_and_renderers_copy_rather_than_share()
    {
        using var tw = new TestWorld();
        var s = Shader.FromSource("Arrays", Vertex, """
            #version 330
            uniform vec4 _Rows[3];
            uniform float _Weights[4];
            out vec4 c;
            void main() { c = _Rows[1] * _Weights[0]; }
            """);
        // Single also proves that the float array _Weights is not exposed as a property.
        var rows = s.Properties.Single();
        Assert.Equal(("_Rows", ShaderPropertyType.VectorArray, 3), (rows.Name, rows.Type, rows.ArrayLength));

        var r = MakeRenderer(new Material(s));
        var block = new MaterialPropertyBlock();
        var values = new[] { Vector4.One, new Vector4(1, 2, 3, 4), Vector4.Zero };
        block.SetVectorArray("_Rows", values);
        // Changing the caller's array after the call must not reach the block, which has to hold
        // its own copy.
        values[1] = Vector4.Zero;
        r.SetPropertyBlock(block);
        // The block is refilled after it was handed over. The renderer must still report the three
        // earlier rows while the block reports the single new one.
        block.SetVectorArray("_Rows", new[] { Vector4.UnitX });

        var seen = new MaterialPropertyBlock();
        r.GetPropertyBlock(seen);
        Assert.Equal(new[] { Vector4.One, new Vector4(1, 2, 3, 4), Vector4.Zero }, seen.GetVectorArray(Shader.PropertyToID("_Rows")).ToArray());
        Assert.Equal(new[] { Vector4.UnitX }, block.GetVectorArray(Shader.PropertyToID("_Rows")).ToArray());
    }

    [Fact]
    public void The_default_lit_shader_is_found_in_the_content_folder_with_white_colours()
    {
        var m = new Material();
        Assert.Equal(Shader.DefaultName, m.Shader?.Name);
        Assert.Equal(Color.White, m.Color);
        Assert.True(m.HasProperty(Material.BaseColorProperty));
    }

    [Fact]
    public void A_missing_shader_writes_an_error_line_and_gives_null()
    {
        using var tw = new TestWorld();
        tw.ExpectErrors("[Shader]");
        Assert.Null(Shader.Find("NoSuchShader"));
        Assert.Contains(Log.Messages(LogLevel.Error), l => l.StartsWith("[Shader] cannot read shader \"NoSuchShader\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Reading_Material_gives_the_renderer_its_own_copy_while_SharedMaterial_stays_shared()
    {
        using var tw = new TestWorld();
        var shared = new Material { Color = Color.Red };
        var a = MakeRenderer(shared);
        var b = MakeRenderer(shared);

        // The first read makes the copy and later reads return that same object. From then on the
        // renderer's SharedMaterial is the copy too, which is why it reads blue below.
        var own = a.Material!;
        own.Color = Color.Blue;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        shared.Color = Color.Green;
        Assert.Equal(Color.Green, b.SharedMaterial!.Color);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
    }

    [Fact]
    public void An_instantiated_renderer_copies_again_instead_of_sharing_the_templates_copy()
    {
        using var tw = new TestWorld();
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box();
        var tr = template.AddComponent<MeshRenderer>();
        tr.SharedMaterial = new Material();
        // Reading Material here gives the template a copy of its own, so the instance starts from
        // a material that was already made for one renderer.
        var templateCopy = tr.Material!;

        var instance = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(templateCopy, instance.SharedMaterial);
        // The instance begins with the template's copy as its shared material but does not count
        // as its owner, so this read must copy again. Otherwise the red would show on the template
        // and everything made from it.
        var own = instance.Material!;
        Assert.NotSame(templateCopy, own);
        own.Color = Color.Red;
        Assert.Equal(Color.White, templateCopy.Color);
    }

    /// <summary>
    /// Each row removes one layer: block 3 beats material 1, material 1 beats the source's 0.75,
    /// and with neither set the source default remains.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 3f)]
    [InlineData(null, 1f, 1f)]
    [InlineData(null, null, 0.75f)]
    public void A_draw_takes_a_property_from_the_block_then_the_material_then_the_shader_source(float? block, float? material, float expected)
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        RenderSystem.Install(tw.World, backend);
        MakeCamera();
        var shared = new Material(TestShader());
        if (material is { } m) shared.SetFloat("_Gloss", m);
        var r = MakeRenderer(shared);
        // A second renderer with the same material but no block checks that the first one's
        // override stays with that renderer.
        var other = MakeRenderer(shared);
        if (block is { } b)
        {
            var props = new MaterialPropertyBlock();
            props.SetFloat("_Gloss", b);
            r.SetPropertyBlock(props);
            props.SetFloat("_Gloss", 9f); // the renderer keeps the values it was given
        }

        tw.Frames(1);
        Assert.Equal(expected, Effective(DrawOf(backend, r)));
        var otherDraw = DrawOf(backend, other);
        Assert.Null(otherDraw.Block);
        // Without a block the value is the material's if set, otherwise 0.75, whatever the first
        // renderer was given.
        Assert.Equal(material ?? 0.75f, Effective(otherDraw));
    }

    /// <summary>
    /// Single fails on both a missing and a repeated draw, so this also checks that the renderer is
    /// drawn exactly once in the recorded mesh list.
    /// </summary>
    private static MeshDraw DrawOf(RecordingBackend backend, MeshRenderer r) =>
        backend.Meshes.Single(d => d.Mesh == r.GetComponent<MeshFilter>()!.SharedMesh);

    /// <summary>
    /// The resolver looks at the block and the material. When it finds neither, GetFloat falls back
    /// to the default in the shader source. A float property travels in the X component of the
    /// resolved vector.
    /// </summary>
    private static float Effective(MeshDraw d)
    {
        if (PropertyResolver.TryResolve(Shader.PropertyToID("_Gloss"), d.Material, d.Block, out var v)) return v.Vector.X;
        return d.Material.GetFloat("_Gloss");
    }

    private static void MakeCamera()
    {
        // Without a camera nothing would be drawn; at z = -5 it has the boxes at the origin in
        // view.
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
    }

    [Fact]
    public void Get_then_set_of_a_property_block_keeps_values_set_earlier()
    {
        using var tw = new TestWorld();
        var r = MakeRenderer(new Material());
        var block = new MaterialPropertyBlock();
        block.SetVector("_ColorPalette", new Vector4(1, 2, 3, 4));
        r.SetPropertyBlock(block);

        var again = new MaterialPropertyBlock();
        // The read fills the fresh block with _ColorPalette, so adding _AnimationSpeed and writing
        // it back carries both values. Skipping the read would hand over a block holding the speed
        // alone.
        r.GetPropertyBlock(again);
        again.SetFloat("_AnimationSpeed", 2f);
        r.SetPropertyBlock(again);

        r.GetPropertyBlock(block);
        Assert.Equal(new Vector4(1, 2, 3, 4), block.GetVector("_ColorPalette"));
        Assert.Equal(2f, block.GetFloat("_AnimationSpeed"));
        // Passing null takes the block off the renderer.
        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
    }
}
