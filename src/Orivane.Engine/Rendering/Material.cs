using System.Numerics;

namespace Orivane.Engine;

public enum BlendMode
{
    /// <summary>No blending: the fragment replaces what was drawn.</summary>
    Opaque,
    /// <summary>source × alpha + destination × (1 − alpha).</summary>
    Alpha,
    /// <summary>source × alpha + destination.</summary>
    Additive,
    /// <summary>source × destination.</summary>
    Multiply,
    /// <summary>source + destination × (1 − alpha), for colours already multiplied by their alpha.</summary>
    PremultipliedAlpha,
}

public enum CullMode
{
    /// <summary>Both sides are drawn.</summary>
    Off,
    /// <summary>Faces wound counter-clockwise as seen by the camera are skipped (clockwise faces are the front).</summary>
    Back,
    Front,
}

/// <summary>The value of one material property.</summary>
internal readonly record struct MaterialValue(
    UniformType kind, Vector4 vector, Matrix4x4 matrix, Texture? texture, float[]? floats, Vector4[]? vectors);

/// <summary>
/// A shader and the values of its named properties, which become uniforms of the same names. Render queue:
/// 2000 (opaque) and 3000 (blended) by default; lower queues draw first, and queues of 2500 or more are drawn
/// back to front.
/// </summary>
public sealed class Material : IDisposable
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;
    /// <summary>Queues from here on are sorted back to front.</summary>
    public const int FirstTransparentQueue = 2500;

    private readonly Dictionary<string, MaterialValue> _values;
    private int? _renderQueue;

    public Material(Shader shader)
    {
        this.shader = shader;
        _values = [];
        if (shader.HasProperty("_Color")) SetColor("_Color", Color.white);
    }

    /// <summary>A copy with the same shader, values and states.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        _values = new Dictionary<string, MaterialValue>(source._values);
        _renderQueue = source._renderQueue;
        blendMode = source.blendMode;
        cullMode = source.cullMode;
        depthTest = source.depthTest;
        depthWrite = source.depthWrite;
        strictDepthTest = source.strictDepthTest;
    }

    public Shader shader { get; set; }

    public string name { get; set; } = "";

    public BlendMode blendMode { get; set; } = BlendMode.Opaque;

    public CullMode cullMode { get; set; } = CullMode.Off;

    /// <summary>Fragments behind what was drawn are discarded (less or equal passes).</summary>
    public bool depthTest { get; set; } = true;

    public bool depthWrite { get; set; } = true;

    /// <summary>
    /// Fragments at the same depth as what was drawn are discarded too (less passes): a mesh of coplanar shapes
    /// that writes depth then shades each pixel once, for its first shape there.
    /// </summary>
    public bool strictDepthTest { get; set; }

    public bool isDisposed { get; private set; }

    /// <summary>Draw order among materials; setting a negative value returns to the default of the blend mode.</summary>
    public int renderQueue
    {
        get => _renderQueue ?? (blendMode == BlendMode.Opaque ? OpaqueQueue : TransparentQueue);
        set => _renderQueue = value < 0 ? null : value;
    }

    public bool isTransparent => renderQueue >= FirstTransparentQueue;

    /// <summary>"_Color".</summary>
    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>True when the material holds a value for the property or its shader declares it.</summary>
    public bool HasProperty(string property) => _values.ContainsKey(property) || shader.HasProperty(property);

    public void SetFloat(string property, float value) =>
        _values[property] = new MaterialValue(UniformType.Float, new Vector4(value, 0, 0, 0), default, null, null, null);

    public void SetInt(string property, int value) =>
        _values[property] = new MaterialValue(UniformType.Int, new Vector4(value, 0, 0, 0), default, null, null, null);

    public void SetVector(string property, Vector4 value) =>
        _values[property] = new MaterialValue(UniformType.Vec4, value, default, null, null, null);

    public void SetColor(string property, Color value) => SetVector(property, new Vector4(value.r, value.g, value.b, value.a));

    public void SetMatrix(string property, Matrix4x4 value) =>
        _values[property] = new MaterialValue(UniformType.Mat4, default, value, null, null, null);

    public void SetTexture(string property, Texture? value) =>
        _values[property] = new MaterialValue(UniformType.Sampler2D, default, default, value, null, null);

    /// <summary>Sets a float array uniform; the array is kept, so writing into it and setting it again is cheap.</summary>
    public void SetFloatArray(string property, float[] values) =>
        _values[property] = new MaterialValue(UniformType.Float, default, default, null, values, null);

    public void SetVectorArray(string property, Vector4[] values) =>
        _values[property] = new MaterialValue(UniformType.Vec4, default, default, null, null, values);

    public float GetFloat(string property) => _values.TryGetValue(property, out var v) ? v.vector.X : 0f;

    public int GetInt(string property) => (int)GetFloat(property);

    public Vector4 GetVector(string property) => _values.TryGetValue(property, out var v) ? v.vector : Vector4.Zero;

    public Color GetColor(string property)
    {
        var v = GetVector(property);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Matrix4x4 GetMatrix(string property) =>
        _values.TryGetValue(property, out var v) && v.kind == UniformType.Mat4 ? v.matrix : Matrix4x4.Identity;

    public Texture? GetTexture(string property) => _values.TryGetValue(property, out var v) ? v.texture : null;

    public float[] GetFloatArray(string property) => _values.TryGetValue(property, out var v) ? v.floats ?? [] : [];

    public Vector4[] GetVectorArray(string property) => _values.TryGetValue(property, out var v) ? v.vectors ?? [] : [];

    internal bool TryGetValue(string property, out MaterialValue value) => _values.TryGetValue(property, out value);

    /// <summary>Drops the values (and the references to textures, which the material does not own).</summary>
    public void Dispose()
    {
        isDisposed = true;
        _values.Clear();
    }

    public override string ToString() => name.Length > 0 ? name : $"Material({shader.name})";
}
