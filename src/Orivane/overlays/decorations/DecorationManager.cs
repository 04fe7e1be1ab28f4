using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Overlays.Decorations;

/// <summary>The course's labels, places and lines on the map.</summary>
public sealed class DecorationManager : Component
{
    public static DecorationManager? Instance;

    public readonly List<DecorationLabel> grounds = [];
    public readonly List<DecorationLabel> places = [];
    public readonly List<DecorationLine> lines = [];

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public void AddGroundElement(string text, Color color, int size, LatLong position) =>
        grounds.Add(new DecorationLabel(text, color, size, position));

    public void AddPlaceElement(string text, Color color, int size, LatLong position) =>
        places.Add(new DecorationLabel(text, color, size, position));

    public void AddLineKMZ(string name, string points, int type, Color c, int percent_factor) =>
        lines.Add(new DecorationLine(name, points, type, c, percent_factor));
}

public sealed record DecorationLabel(string text, Color color, int size, LatLong position);

public sealed record DecorationLine(string name, string points, int type, Color color, int percent_factor);
