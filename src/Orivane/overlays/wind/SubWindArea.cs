using System.Numerics;
using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Overlays.Wind;

/// <summary>
/// One block of a wind area's arrows, meshed once and shown by one display per map view. Each arrow is four
/// vertices in raw degrees (x longitude, z latitude): notch, left wing, tip and right wing of an arrowhead
/// pointing south, which the wind material turns by the wind direction about its root.
/// <para>
/// Streams: positions = the corners; normals = the arrow's root (longitude, altitude, latitude); uv = the centre
/// of the cell's texel in the area texture; uv2 = the cell's grid column and row (rows counted from the south),
/// with which the material thins the arrows as the view widens.
/// </para>
/// </summary>
public sealed class SubWindArea
{
    public const float nominalLength = 0.25f;
    public const float nominalAngle = 0.3926991f;

    public readonly float offsetY = MathF.Cos(nominalAngle) * nominalLength;
    public readonly float offsetX = MathF.Sin(nominalAngle) * nominalLength;

    public readonly WindSlice slice;
    public readonly List<MeshRenderer> renderers;
    public readonly float altitude;

    /// <summary>Half a texel of the area texture.</summary>
    public Vector2 UVDecal;

    public SubWindArea(WindSlice slice, List<MeshRenderer> renderers)
    {
        this.slice = slice;
        this.renderers = renderers;
    }

    public int rowLat => slice.firstRow;

    public int colLong => slice.firstCol;

    public Mesh? mesh { get; private set; }

    /// <summary>Scratch list the thinning writes before the mesh takes its kept part.</summary>
    private int[] _allTriangles = [];

    /// <summary>Arrows the mesh currently lists (the others are thinned out).</summary>
    public int drawnArrows { get; private set; }

    /// <summary>Meshes the block's arrows and gives the mesh to every display, with the area's origin and steps.</summary>
    public void BuildMesh(in WindAreaProperty area)
    {
        UVDecal = new Vector2(1f / (2f * area.nbLongitude), 1f / (2f * area.nbLatitude));
        int arrows = slice.arrowCount;
        var vertices = new Vector3[arrows * WindVar.NUM_VERTICES_PER_ARROW];
        var roots = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var cells = new Vector2[vertices.Length];
        var triangles = new int[arrows * 6];

        int i = 0;
        for (int r = 0; r < slice.rowCount; r++)
        {
            int row = slice.firstRow + r;
            // The grid's rows run from its northern edge: the row counted from the south is nbLatitude − 1 − row.
            float latitude = area.maxLatitude - (area.nbLatitude - 1 - row) * area.stepLatitude;
            float v = row / (float)area.nbLatitude + UVDecal.Y;
            for (int c = 0; c < slice.colCount; c++)
            {
                int col = slice.firstCol + c;
                float longitude = area.minLongitude + col * area.stepLongitude;
                var texel = new Vector2(col / (float)area.nbLongitude + UVDecal.X, v);
                InstantiateArrow(vertices, roots, uv, cells, triangles, i++, new Vector3(longitude, altitude, latitude), texel, new Vector2(col, row));
            }
        }

        var built = new Mesh { name = "Wind arrows", vertices = vertices, normals = roots, uv = uv, uv2 = cells, triangles = triangles };
        // The material moves every vertex: the box only has to be large enough never to be culled.
        built.bounds = new Bounds(built.bounds.center, new Vector3(1000f));
        drawnArrows = arrows;
        _allTriangles = new int[triangles.Length];
        Mesh? old = mesh;
        mesh = built;
        var nbData = new Vector4(area.minLongitude, area.minLatitude, MathF.Floor(4f / area.stepLongitude), MathF.Floor(4f / area.stepLatitude));
        foreach (MeshRenderer renderer in renderers)
        {
            renderer.mesh = built;
            foreach (Material material in renderer.materials)
                material.SetVector("nbData", nbData);
        }
        old?.Dispose();
    }

    /// <summary>
    /// Lists only the arrows whose column and row are multiples of their row's strides. The list is cut to the
    /// arrows kept, so thinned-out arrows cost the device nothing; the vertices stay as they are.
    /// </summary>
    public void ApplyThinning(in WindAreaProperty area, float pixelsPerDegree, bool globe, float? viewLatitude)
    {
        if (mesh is null)
            return;
        (int viewColumns, int viewRows) = WindThinning.Strides(area, 0, pixelsPerDegree, globe, viewLatitude);
        var viewStrides = viewLatitude is not null ? new Vector4(viewColumns, viewRows, 0f, 0f) : Vector4.Zero;
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Material material in renderer.materials)
                material.SetVector("_ViewStrides", viewStrides);
        }
        int[] triangles = _allTriangles;
        int t = 0;
        for (int r = 0; r < slice.rowCount; r++)
        {
            int row = slice.firstRow + r;
            (int columns, int rows) = WindThinning.Strides(area, row, pixelsPerDegree, globe, viewLatitude);
            if (row % rows != 0)
                continue;
            for (int c = 0; c < slice.colCount; c++)
            {
                if ((slice.firstCol + c) % columns != 0)
                    continue;
                int v = (r * slice.colCount + c) * WindVar.NUM_VERTICES_PER_ARROW;
                triangles[t++] = v;
                triangles[t++] = v + 2;
                triangles[t++] = v + 1;
                triangles[t++] = v;
                triangles[t++] = v + 3;
                triangles[t++] = v + 2;
            }
        }
        drawnArrows = t / 6;
        Bounds bounds = mesh.bounds;
        mesh.triangles = triangles[..t];
        mesh.bounds = bounds;
    }

    public void SetTexture(Texture texture)
    {
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Material material in renderer.materials)
                material.SetTexture("_MainTex", texture);
        }
    }

    public void SetZoom(float value)
    {
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Material material in renderer.materials)
                material.SetFloat("zoomPercent", value);
        }
    }

    public void SetCameraPosition(Vector3 position)
    {
        var camPos = new Vector4(position, 0f);
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Material material in renderer.materials)
                material.SetVector("_camPos", camPos);
        }
    }

    public void SetVisible(bool value)
    {
        foreach (MeshRenderer renderer in renderers)
            renderer.enabled = value;
    }

    /// <summary>Destroys the displays and releases the mesh and the displays' own materials.</summary>
    public void Release()
    {
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Material material in renderer.materials)
                material.Dispose();
            // At shutdown the displays may already be gone with their scene.
            if (renderer.IsAlive)
                SceneObject.Destroy(renderer.sceneObject);
        }
        mesh?.Dispose();
        mesh = null;
    }

    private void InstantiateArrow(Vector3[] vertices, Vector3[] roots, Vector2[] uv, Vector2[] cells, int[] triangles,
        int index, Vector3 root, Vector2 texel, Vector2 cell)
    {
        int v = index * WindVar.NUM_VERTICES_PER_ARROW;
        vertices[v] = root + new Vector3(0f, 0f, offsetY * 0.5f);
        vertices[v + 1] = root + new Vector3(-offsetX, 0f, offsetY);
        vertices[v + 2] = root + new Vector3(0f, 0f, -nominalLength);
        vertices[v + 3] = root + new Vector3(offsetX, 0f, offsetY);
        for (int k = 0; k < WindVar.NUM_VERTICES_PER_ARROW; k++)
        {
            roots[v + k] = root;
            uv[v + k] = texel;
            cells[v + k] = cell;
        }
        int t = index * 6;
        triangles[t] = v;
        triangles[t + 1] = v + 2;
        triangles[t + 2] = v + 1;
        triangles[t + 3] = v;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 2;
    }
}
