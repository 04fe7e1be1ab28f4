/*
 * Checks the data side of rendering without a graphics device: what shaders declare, how materials
 * store and copy values, when a mesh may be drawn and how long a texture keeps its texels. Sample
 * and Triangle build valid starting points, and a test changes one thing and looks at the answer.
 * Mesh faults are reported by Validate as text, not thrown when the data is assigned. The headless
 * host stands behind calls that need a backend, such as decoding an image.
 */
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.Rendering;

public sealed class MaterialAndMeshTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds the cases the uniform scan must tell apart: a trailing comment, declarations inside
    /// line and block comments, and an array.
    /// </summary>
    private static Shader Sample() => new("Test/Sample", """
        #version 330
        uniform mat4 _MVP;          // engine
        uniform float _ZoomPercent;
        // uniform vec4 _Commented;
        void main() {}
        """, """
        #version 330
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 Wake_position[8];
        /* uniform float _Hidden; */
        void main() {}
        """);

    [Fact]
    public void A_shader_lists_the_uniforms_its_sources_declare_once_each()
    {
        var shader = Sample();
        // Uniforms come in source order, vertex stage first. The length is 8 for the array and 1
        // for a plain uniform.
        Assert.Equal(
            [("_MVP", UniformType.Mat4, 1), ("_ZoomPercent", UniformType.Float, 1), ("_Color", UniformType.Vec4, 1),
             ("_MainTex", UniformType.Sampler2D, 1), ("Wake_position", UniformType.Vec4, 8)],
            shader.uniforms.Select(u => (u.name, u.type, u.length)));
        Assert.False(shader.HasProperty("_Commented"));
        Assert.False(shader.HasProperty("_Hidden"));
    }

    /// <summary>
    /// The cases are a version line with code after it, one without a line break, which has to be
    /// added before the defines, and no version line, where the defines come first.
    /// </summary>
    [Theory]
    [InlineData("#version 330\nvoid main() {}", "#version 330\n#define GLOBE\n#define BAKED\nvoid main() {}")]
    [InlineData("#version 330", "#version 330\n#define GLOBE\n#define BAKED\n")]
    [InlineData("void main() {}", "#define GLOBE\n#define BAKED\nvoid main() {}")]
    public void A_variant_sets_its_defines_after_the_version_line_of_both_stages(string source, string expected)
    {
        // Both stages get the same source, so one expected text serves for both.
        var variant = new Shader("Test/Variant", source, source).WithDefines("GLOBE", "BAKED");
        Assert.Equal(expected, variant.vertexSource);
        Assert.Equal(expected, variant.fragmentSource);
        Assert.Equal("Test/Variant", variant.name);
    }

    [Fact]
    public void A_variant_keeps_the_uniforms_of_its_sources()
    {
        var shader = Sample();
        Assert.Equal(shader.uniforms, shader.WithDefines("BAKED").uniforms);
    }

    [Fact]
    public void Materials_start_white_answer_for_their_shader_and_copy_independently()
    {
        var material = new Material(Sample());
        Assert.Equal(Color.white, material.color);
        Assert.True(material.HasProperty("_ZoomPercent"));
        Assert.False(material.HasProperty("_Other"));
        material.SetFloat("_ZoomPercent", 0.25f);
        // The shader does not declare _Mode, yet the material keeps the value and from then on
        // answers that it has the property.
        material.SetInt("_Mode", 3);
        material.SetMatrix("_Reflection", Matrix4x4.CreateScale(2));
        Assert.True(material.HasProperty("_Mode"));

        var copy = new Material(material) { blendMode = BlendMode.Alpha };
        copy.SetFloat("_ZoomPercent", 0.75f);
        Assert.Equal(0.25f, material.GetFloat("_ZoomPercent"));
        Assert.Equal(0.75f, copy.GetFloat("_ZoomPercent"));
        Assert.Equal(3, copy.GetInt("_Mode"));
        Assert.Equal(Matrix4x4.CreateScale(2), copy.GetMatrix("_Reflection"));
        Assert.Equal(Material.OpaqueQueue, material.renderQueue);
        // Nobody set a queue up to here: it follows from the blend mode, opaque for the first
        // material and transparent for the alpha copy.
        Assert.Equal(Material.TransparentQueue, copy.renderQueue);
        copy.renderQueue = 2450;
        // A queue set by hand wins over the blend mode, and isTransparent goes by the queue,
        // though the copy still blends with alpha.
        Assert.False(copy.isTransparent);
    }

    [Fact]
    public void Built_in_shaders_are_found_and_missing_ones_are_logged_once()
    {
        Assert.True(Shader.Find("Unlit/Texture")!.HasProperty("_MainTex"));
        Assert.Same(Shader.Find("Unlit/Color"), Shader.Find("Unlit/Color"));
        using var log = Log.Capture();
        Assert.Null(Shader.Find("Nowhere/Shader"));
        Assert.Null(Shader.Find("Nowhere/Shader"));
        Assert.Null(Shader.Find("../outside"));
        // Three lookups fail but only two names are missing, and a name is logged once.
        Assert.Equal(2, log.Messages.Count(m => m.Level == LogLevel.Error));
    }

    /// <summary>
    /// The text is how the message from Validate must begin; the action makes the one change to a
    /// valid triangle that causes it.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BrokenMeshes => new()
    {
        { "2 normals for 3 vertices", m => m.normals = [Vector3.UnitY, Vector3.UnitY] },
        { "index 3 out of range", m => m.triangles = [0, 1, 3] },
        { "index -1 out of range", m => m.triangles = [0, 1, -1] },
        { "4 indices do not make whole triangles", m => m.triangles = [0, 1, 2, 0] },
        { "3 indices do not make whole lines", m => m.SetIndices([0, 1, 2], MeshTopology.Lines) },
        { "2 indices do not make whole triangles", m => m.SetIndexCount(2) },
    };

    [Theory]
    [MemberData(nameof(BrokenMeshes))]
    public void A_broken_mesh_says_why_it_cannot_be_drawn(string reason, Action<Mesh> breakIt)
    {
        var mesh = Triangle();
        // Shows that the mesh was valid, so the reason found below comes from the change alone.
        Assert.Null(mesh.Validate());
        breakIt(mesh);
        Assert.StartsWith(reason, mesh.Validate());
    }

    // A list drawn from the first entries of a larger array: only what is drawn must be valid, and a new array draws whole.
    [Fact]
    public void A_mesh_draws_the_first_indices_it_is_told_and_only_those_must_be_valid()
    {
        var mesh = Triangle();
        mesh.triangles = [0, 1, 2, 0, 2, 7];
        Assert.StartsWith("index 7 out of range", mesh.Validate());

        // Draws only 0, 1, 2, so the bad index 7 further back no longer matters.
        mesh.SetIndexCount(3);
        Assert.Equal(3, mesh.indexCount);
        Assert.Null(mesh.Validate());
        mesh.SetIndexCount(99);
        // A count beyond the array is cut to its length, here 6.
        Assert.Equal(6, mesh.indexCount);

        // Zero is set first to show that a new array resets the count to its own length.
        mesh.SetIndexCount(0);
        mesh.triangles = [0, 1, 2];
        Assert.Equal(3, mesh.indexCount);
    }

    [Fact]
    public void Assigning_indices_recomputes_the_bounds()
    {
        var mesh = Triangle();
        // The corners are (0, 0, 0), (0, 1, 0) and (2, 0, 0), so the box runs from zero to (2, 1,
        // 0). The test never asks for the bounds to be computed.
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(2, 1, 0)), mesh.bounds);
    }

    [Fact]
    public void The_headless_backend_decodes_any_image_to_one_white_texel()
    {
        var texture = Texture2D.LoadImage([1, 2, 3])!;
        Assert.Equal((1, 1), (texture.width, texture.height));
        Assert.Equal(new Color32(255, 255, 255), texture.GetPixel(0, 0));
        using var target = new RenderTexture(1, 1);
        // There are no pixels to read without a device, and the caller learns this from the
        // result, not from an exception.
        Assert.False(target.ReadPixels(texture));
    }

    // Texels kept by default, and let go at the upload only when asked: a later write is then an error, not lost.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_texture_lets_its_texels_go_at_the_upload_only_when_asked(bool makeNoLongerReadable)
    {
        var texture = new Texture2D(2, 2) { name = "Field" };
        texture.Fill(new Color32(1, 2, 3));
        texture.Apply(makeNoLongerReadable);
        // Apply only records the wish; the texels stay readable until the upload is reported.
        Assert.Equal(new Color32(1, 2, 3), texture.GetPixel(1, 1));

        // The test reports the upload itself, since no frame is run here.
        texture.Uploaded();

        Assert.Equal(!makeNoLongerReadable, texture.isReadable);
        if (makeNoLongerReadable)
            Assert.Contains("\"Field\"", Assert.Throws<InvalidOperationException>(() => texture.SetPixel(0, 0, default)).Message);
        else
            Assert.Equal(new Color32(1, 2, 3), texture.GetPixel(1, 1));
    }

    private static Mesh Triangle()
    {
        // The vertices go in before the indices, because assigning the indices computes the bounds
        // from them.
        var mesh = new Mesh { vertices = [Vector3.Zero, new Vector3(0, 1, 0), new Vector3(2, 0, 0)] };
        mesh.triangles = [0, 1, 2];
        return mesh;
    }
}
