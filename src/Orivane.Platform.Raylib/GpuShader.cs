using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;

/// <summary>A linked GPU program for a <see cref="Shader"/>, with the location of each uniform it declares.</summary>
internal sealed unsafe class GpuShader : DeviceCopy
{
    private GpuShader(DeviceCopies owner, Shader shader, uint program, int[] locations) : base(owner, shader)
    {
        this.program = program;
        this.locations = locations;
        engineValues = new EngineUniform[locations.Length];
        for (var i = 0; i < locations.Length; i++) engineValues[i] = EngineUniformOf(shader.uniforms[i].name);
    }

    /// <summary>0 when the sources did not compile or link; such a shader draws nothing.</summary>
    public uint program { get; }

    /// <summary>Locations of <see cref="Shader.uniforms"/>, index for index; −1 for those the compiler removed.</summary>
    public int[] locations { get; }

    /// <summary>Which uniforms the engine sets itself, index for index with <see cref="Shader.uniforms"/>.</summary>
    public EngineUniform[] engineValues { get; }

    public static GpuShader Prepare(Shader shader, DeviceCopies copies)
    {
        var copy = DeviceCopies.Of<GpuShader>(shader, copies);
        if (copy is not null) return copy;

        var program = Link(shader);
        var locations = new int[shader.uniforms.Count];
        for (var i = 0; i < locations.Length; i++)
        {
            if (program == 0) { locations[i] = -1; continue; }
            using var name = shader.uniforms[i].name.ToAnsiBuffer();
            locations[i] = Rlgl.GetLocationUniform(program, name.AsPointer());
        }
        copy = new GpuShader(copies, shader, program, locations);
        shader.ReleaseDeviceCopy();
        shader.deviceCopy = copy;
        return copy;
    }

    protected override void Free()
    {
        if (program != 0) Rlgl.UnloadShaderProgram(program);
    }

    private static EngineUniform EngineUniformOf(string name) => name switch
    {
        "_ModelMatrix" => EngineUniform.ModelMatrix,
        "_ViewMatrix" => EngineUniform.ViewMatrix,
        "_ProjectionMatrix" => EngineUniform.ProjectionMatrix,
        "_ViewProj" => EngineUniform.ViewProj,
        "_MVP" => EngineUniform.Mvp,
        "_CameraPosition" => EngineUniform.CameraPosition,
        "_Time" => EngineUniform.Time,
        "_ScreenSize" => EngineUniform.ScreenSize,
        "_LightDir" => EngineUniform.LightDir,
        "_LightColor" => EngineUniform.LightColor,
        _ => EngineUniform.None,
    };

    private static uint Link(Shader shader)
    {
        using var vertex = shader.vertexSource.ToAnsiBuffer();
        using var fragment = shader.fragmentSource.ToAnsiBuffer();
        // rlgl logs the compiler's message and falls back to its own default program, which is not ours to use.
        var program = Rlgl.LoadShaderCode(vertex.AsPointer(), fragment.AsPointer());
        if (program == Rlgl.GetShaderIdDefault()) program = 0;
        if (program == 0) Log.Error($"Shader \"{shader.name}\" did not compile or link; its materials draw nothing.");
        return program;
    }
}

/// <summary>The uniforms the engine fills from the camera, the object, the clock and the main light.</summary>
internal enum EngineUniform
{
    None,
    ModelMatrix,
    ViewMatrix,
    ProjectionMatrix,
    ViewProj,
    Mvp,
    CameraPosition,
    Time,
    ScreenSize,
    LightDir,
    LightColor,
}
