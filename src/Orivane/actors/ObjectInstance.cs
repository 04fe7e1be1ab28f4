using Orivane.Engine;
using Orivane.Immersive;

namespace Orivane.Actors;

/// <summary>One rendered copy of a boat model.</summary>
public sealed class ObjectInstance
{
    public required Transform reference;

    /// <summary>The copy's own material (tinted per boat); none when the model has no renderer.</summary>
    public Material? material;

    /// <summary>Placed on the globe (true) or on the chart (false).</summary>
    public bool is3D;

    public BoatAnimation? animation;

    /// <summary>The model's renderers, switched off while the fleet is drawn as marks.</summary>
    public MeshRenderer[] renderers = [];
}
