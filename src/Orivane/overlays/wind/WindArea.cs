using System.Numerics;
using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Overlays.Wind;

/// <summary>
/// One wind area on the map: its geometry (resolved to an eastward interval), the blocks of arrows that draw it,
/// and the texture of the forecast shown. Texel (c, r) holds the cell of grid column c and grid row
/// nbLatitude − 1 − r (texture row 0 is the southern edge): red = speed code, blue = direction code, alpha = 255
/// where the grid has the cell. The texture starts black and transparent, so no arrow shows before a forecast.
/// </summary>
public sealed class WindArea
{
    public readonly Texture2D data;
    public readonly WindAreaProperty properties;
    public readonly List<SubWindArea> subAreas;

    public WindArea(WindAreaProperty p, List<SubWindArea> sub)
    {
        properties = p;
        subAreas = sub;
        data = new Texture2D(p.nbLongitude, p.nbLatitude) { filterMode = FilterMode.Point, wrapMode = WrapMode.Clamp, name = "Wind area" };
        data.Fill(default);
        data.Apply();
        BuildArea();
    }

    public WindAreaProperty Properties => properties;

    /// <summary>
    /// Writes a grid into the texture or, with <paramref name="next"/> of the same size, the wind a fraction
    /// <paramref name="f"/> of the way to it (speed linearly, direction along the shorter arc, as at a boat). Cells
    /// outside the grid (a grid of another size than the area's first) are left transparent, so the material shows
    /// no arrow there rather than a calm one.
    /// </summary>
    public void UpdateData(WindAreaData area, WindAreaData? next = null, float f = 0f)
    {
        if (next is not null && (next._width != area._width || next._height != area._height || f <= 0f))
            next = null;
        int width = data.width;
        int height = data.height;
        Span<Color32> texels = data.texels;
        int columns = System.Math.Min(width, area._width);
        int rows = System.Math.Min(height, area._height);
        if (columns < width || rows < height)
            texels.Clear();
        byte[] cells = area._elements;
        for (int r = 0; r < rows; r++)
        {
            int source = 2 * r * area._width;
            int target = (height - 1 - r) * width;
            for (int c = 0; c < columns; c++)
            {
                texels[target + c] = next is null
                    ? new Color32(cells[source], 0, cells[source + 1], 255)
                    : new Color32(BlendSpeed(cells[source], next._elements[source], f), 0, BlendDirection(cells[source + 1], next._elements[source + 1], f), 255);
                source += 2;
            }
        }
        data.Apply();
    }

    private static byte BlendSpeed(byte a, byte b, float f) => (byte)MathF.Round(a + (b - a) * f);

    private static byte BlendDirection(byte a, byte b, float f) =>
        (byte)System.Math.Min(255f, MathF.Round(WindInterpolation.LerpDirection(WindInterpolation.DirectionDegrees(a), WindInterpolation.DirectionDegrees(b), f) * 255f / 360f));

    public void SetZoom(float value)
    {
        foreach (SubWindArea sub in subAreas)
            sub.SetZoom(value);
    }

    public void SetCameraPosition(Vector3 position)
    {
        foreach (SubWindArea sub in subAreas)
            sub.SetCameraPosition(position);
    }

    /// <summary>Thins the arrows for a view of this density (<see cref="WindThinning.PixelsPerDegree"/>), a close globe view for one latitude.</summary>
    public void ApplyThinning(float pixelsPerDegree, bool globe, float? viewLatitude)
    {
        foreach (SubWindArea sub in subAreas)
            sub.ApplyThinning(pixelsPerDegree, globe, viewLatitude);
    }

    /// <summary>Meshes for each display the arrows its window shows (<paramref name="windows"/>: one per display, in order).</summary>
    public void List(ReadOnlySpan<WindWindow> windows)
    {
        foreach (SubWindArea sub in subAreas)
            sub.List(windows);
    }

    public void SetVisible(bool value)
    {
        foreach (SubWindArea sub in subAreas)
            sub.SetVisible(value);
    }

    /// <summary>Destroys the displays and frees the meshes and the texture.</summary>
    public void Release()
    {
        foreach (SubWindArea sub in subAreas)
            sub.Release();
        data.Dispose();
    }

    private void BuildArea()
    {
        foreach (SubWindArea sub in subAreas)
        {
            sub.SetTexture(data);
            sub.BuildMesh(properties);
        }
    }
}
