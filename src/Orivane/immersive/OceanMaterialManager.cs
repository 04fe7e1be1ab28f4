using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// For a scene that renders the sea's reflection with a camera of its own (<see cref="OceanReflection"/>) in
/// place of the ocean's mirror: hands that image, the occluders' image and the boat's wakes to the sea materials.
/// Emitters in or out of the water are not followed here: the ocean does that for its own wakes.
/// </summary>
public sealed class OceanMaterialManager : Component
{
    public Ocean? ocean;
    public RenderTexture? reflectionTexture;
    public RenderTexture? occlusionTexture;
    public Transform? boatTransform;
    public WakeData[]? wakesData;

    private float[] _scales = [];
    private Vector4[] _positions = [];

    public WakeData[]? WakesData { get => wakesData; set => wakesData = value; }

    public void SetupReflexionMaterials()
    {
        if (ocean is null) return;
        foreach (var m in (ReadOnlySpan<Material?>)[ocean.Ocean_LOD0, ocean.Ocean_LOD1, ocean.Ocean_LOD2])
            m?.SetTexture("_ReflectionTex", reflectionTexture);
    }

    /// <summary>The emitters' widths, on the two nearer levels only when both exist.</summary>
    public void SetupWakeMaterials()
    {
        if (ocean is not { Ocean_LOD0: { } near, Ocean_LOD1: { } middle } || wakesData is null) return;
        WriteWakes();
        near.SetFloatArray("Wake_scale", _scales);
        middle.SetFloatArray("Wake_scale", _scales);
    }

    public void SetupOcclusionMaterials() => ocean?.Ocean_LOD0?.SetTexture("depth_texture", occlusionTexture);

    public void SetupMaterials()
    {
        SetupWakeMaterials();
        SetupReflexionMaterials();
        SetupOcclusionMaterials();
    }

    protected override void Update()
    {
        if (ocean is null || wakesData is null || boatTransform is null) return;
        WriteWakes();
        var euler = new Vector4(boatTransform.eulerAngles, 0f);
        if (ocean.Ocean_LOD0 is { } near)
        {
            near.SetFloatArray("Wake_scale", _scales);
            near.SetVectorArray("Wake_position", _positions);
            near.SetVector("boat_position", new Vector4(boatTransform.position, 0f));
            near.SetVector("boat_forward", new Vector4(boatTransform.right, 0f));
            near.SetVector("boat_euler", euler);
        }
        if (ocean.Ocean_LOD1 is { } middle)
        {
            middle.SetFloatArray("Wake_scale", _scales);
            middle.SetVectorArray("Wake_position", _positions);
            middle.SetVector("boat_euler", euler);
        }
    }

    /// <summary>One slot per emitter: its width and its position (w = 0); the arrays are kept while the count holds.</summary>
    private void WriteWakes()
    {
        if (wakesData is null) return;
        if (_scales.Length != wakesData.Length)
        {
            _scales = new float[wakesData.Length];
            _positions = new Vector4[wakesData.Length];
        }
        for (int i = 0; i < wakesData.Length; i++)
        {
            _scales[i] = wakesData[i].scale;
            _positions[i] = wakesData[i].transform is { } t ? new Vector4(t.position, 0f) : Vector4.Zero;
        }
    }
}
