namespace Orivane.Engine;

/// <summary>
/// A directional light shining along its object's forward axis. Shaders read the main light (the first enabled)
/// as "_LightDir" and "_LightColor".
/// </summary>
public sealed class Light : Component
{
    private static readonly List<Light> Enabled = [];

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>The first enabled light, or null.</summary>
    public static Light? main => Enabled.Count > 0 ? Enabled[0] : null;

    /// <summary>The world direction the light travels.</summary>
    public System.Numerics.Vector3 direction => transform.forward;

    protected internal override void OnEnable() => Enabled.Add(this);

    protected internal override void OnDisable() => Enabled.Remove(this);

    internal static void Reset() => Enabled.Clear();
}
