using System.Text.RegularExpressions;

namespace Orivane.Engine;

/// <summary>The GLSL type of a uniform, as its declaration states.</summary>
public enum UniformType
{
    Float,
    Int,
    Vec2,
    Vec3,
    Vec4,
    Mat4,
    Sampler2D,
}

/// <summary>One uniform a shader declares; arrays have a <see cref="length"/> above 1.</summary>
public readonly record struct ShaderUniform(string name, UniformType type, int length);

/// <summary>
/// A GLSL 330 program: a vertex and a fragment source. <see cref="Find"/> returns the built-in "Unlit/Color" and
/// "Unlit/Texture" or loads "assets/shaders/NAME.vs" and "NAME.fs" next to the application.
/// <para>
/// Vertex attributes: vertexPosition (vec3), vertexNormal (vec3), vertexTexCoord (vec2, uv channel 0),
/// vertexTexCoord2 (vec2, channel 1), vertexColor (vec4; white when the mesh has none).
/// </para>
/// <para>
/// Uniforms are the material's properties under their exact names ("_Color", "_MainTex", "_ZoomPercent", …);
/// a uniform the material does not set reads zero, and a sampler a white texture. The engine sets, when
/// declared: _ModelMatrix, _ViewMatrix (world to camera, OpenGL convention), _ProjectionMatrix, _ViewProj,
/// _MVP (all mat4, applied as matrix * vector), _CameraPosition (vec3, world), _Time (float, scaled seconds),
/// _ScreenSize (vec2, pixels of the target), _LightDir (vec3, the world direction the main light shines
/// toward) and _LightColor (vec4, colour × intensity; black without a light).
/// </para>
/// </summary>
public sealed partial class Shader : BackendResource
{
    private const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 _MVP;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = _MVP * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitColorFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * _Color;
        }
        """;

    private const string UnlitTextureFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * _Color * texture(_MainTex, fragTexCoord);
        }
        """;

    private static readonly Dictionary<string, Shader?> Loaded = [];

    private readonly Dictionary<string, ShaderUniform> _uniformsByName = [];

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
        var uniforms = new List<ShaderUniform>();
        foreach (var source in new[] { vertexSource, fragmentSource })
            foreach (Match m in UniformDeclaration().Matches(StripComments(source)))
            {
                if (!TryParseType(m.Groups["type"].Value, out var type)) continue;
                var length = m.Groups["length"].Success ? int.Parse(m.Groups["length"].Value) : 1;
                var uniform = new ShaderUniform(m.Groups["name"].Value, type, System.Math.Max(1, length));
                if (_uniformsByName.TryAdd(uniform.name, uniform)) uniforms.Add(uniform);
            }
        this.uniforms = uniforms;
    }

    public string vertexSource { get; }

    public string fragmentSource { get; }

    /// <summary>The uniforms both stages declare, each once, in declaration order.</summary>
    public IReadOnlyList<ShaderUniform> uniforms { get; }

    /// <summary>Whether the device can run this shader; true without a backend.</summary>
    public bool isSupported => EngineHost.Current?.Backend.IsShaderSupported(this) ?? true;

    /// <summary>
    /// A variant of this program compiled with <paramref name="defines"/> set in both stages (after the version
    /// line), under the same name: a software renderer pays for both sides of a branch on a uniform, not for code
    /// left out at compile time. The caller owns it.
    /// </summary>
    public Shader WithDefines(params string[] defines)
    {
        var lines = string.Concat(defines.Select(d => $"#define {d}\n"));
        return new Shader(name, Define(vertexSource, lines), Define(fragmentSource, lines));
    }

    private static string Define(string source, string lines)
    {
        if (!source.StartsWith("#version", StringComparison.Ordinal)) return lines + source;
        var end = source.IndexOf('\n');
        return end < 0 ? source + "\n" + lines : source.Insert(end + 1, lines);
    }

    public bool HasProperty(string property) => _uniformsByName.ContainsKey(property);

    public bool TryGetUniform(string property, out ShaderUniform uniform) => _uniformsByName.TryGetValue(property, out uniform);

    /// <summary>
    /// The shader of this name, loaded once. Null, with a logged error, when it is not built in and its files
    /// are missing.
    /// </summary>
    public static Shader? Find(string name)
    {
        if (Loaded.TryGetValue(name, out var known)) return known;
        var shader = name switch
        {
            "Unlit/Color" => new Shader(name, UnlitVertex, UnlitColorFragment),
            "Unlit/Texture" => new Shader(name, UnlitVertex, UnlitTextureFragment),
            _ => LoadFromAssets(name),
        };
        Loaded[name] = shader;
        return shader;
    }

    /// <summary>Forgets loaded shaders (their device copies go with the backend that made them).</summary>
    internal static void Reset() => Loaded.Clear();

    private static Shader? LoadFromAssets(string name)
    {
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name))
        {
            Log.Error($"Shader name not allowed: \"{name}\"");
            return null;
        }
        var basePath = Path.Combine(AppContext.BaseDirectory, "assets", "shaders", name);
        try
        {
            return new Shader(name, File.ReadAllText(basePath + ".vs"), File.ReadAllText(basePath + ".fs"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Shader \"{name}\" not found: {e.Message}");
            return null;
        }
    }

    private static bool TryParseType(string glsl, out UniformType type)
    {
        (var known, type) = glsl switch
        {
            "float" => (true, UniformType.Float),
            "int" or "bool" => (true, UniformType.Int),
            "vec2" => (true, UniformType.Vec2),
            "vec3" => (true, UniformType.Vec3),
            "vec4" => (true, UniformType.Vec4),
            "mat4" => (true, UniformType.Mat4),
            "sampler2D" => (true, UniformType.Sampler2D),
            _ => (false, UniformType.Float),
        };
        return known;
    }

    private static string StripComments(string source) => Comments().Replace(source, " ");

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(?<type>\w+)\s+(?<name>\w+)\s*(?:\[\s*(?<length>\d+)\s*\])?")]
    private static partial Regex UniformDeclaration();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();
}
