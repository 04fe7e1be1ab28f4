using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Overlays;

/// <summary>
/// A line given as geographic points. Its vertices keep raw (longitude, altitude, latitude) coordinates; the line
/// material places them on the flat chart or on the globe ("_Mode").
/// </summary>
public abstract class GeoPolyline : Polyline
{
    protected GeoPolyline(List<PolylineRenderer> instances, bool mainrect, bool join)
        : base(instances, mainrect, join, geographic: true)
    {
    }

    /// <summary>The height given to every vertex.</summary>
    public float altitude;

    /// <summary>Meshes the points, then gives the meshes their culling box.</summary>
    public void SetPositions(IReadOnlyList<LatLong> points, bool checkDistances)
    {
        ComputeFinalPositions(points, checkDistances);
        ApplyBounds();
    }

    /// <summary>Shows instance <paramref name="index"/> on the globe ("_Mode" 1) or on the flat chart (0).</summary>
    public void Set3DMode(int index, bool is3D) => SetPlacement(index, is3D ? PolylinePlacement.Globe : PolylinePlacement.Chart);

    /// <summary>Moves instance <paramref name="index"/> under <paramref name="reference"/>, at its origin and unturned, on its layer.</summary>
    public void SetParent(int index, Transform reference)
    {
        Transform instance = PolylineInstances[index].renderer.transform;
        instance.SetParent(reference, false);
        instance.localPosition = Vector3.Zero;
        instance.localRotation = Quaternion.Identity;
        instance.sceneObject.layer = reference.sceneObject.layer;
    }

    /// <summary>Meshes the points numbered 0, 1, 2… in order (course lines, the ruler).</summary>
    public void ComputeFinalPositions(IReadOnlyList<LatLong> points, bool checkDistances)
    {
        var numbered = new GeoPolylinePoint[points.Count];
        for (int i = 0; i < numbered.Length; i++)
        {
            numbered[i] = new GeoPolylinePoint(points[i], i);
        }
        ComputeFinalPositions(numbered, checkDistances);
    }

    /// <summary>
    /// Meshes points that carry their own sample index (a track with missing fixes left out keeps the indices of
    /// the fixes that remain, so trimming by index still ends at the boat).
    /// </summary>
    public abstract void ComputeFinalPositions(IReadOnlyList<GeoPolylinePoint> points, bool checkDistances);
}
