using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>
/// One scene object showing a line. Its mesh renderer holds the instance's own material; a long line is drawn in
/// pieces, each by one more mesh renderer on the same object sharing that material, so that a piece off screen
/// or outside the visible index window is not drawn and each piece shows the detail its view needs.
/// </summary>
public sealed class PolylineRenderer
{
    public PolylineRenderer(MeshRenderer renderer)
    {
        this.renderer = renderer;
        pieceRenderers.Add(renderer);
    }

    public MeshRenderer renderer { get; }

    /// <summary>Where the material places the vertices of this instance.</summary>
    public PolylinePlacement placement { get; internal set; }

    /// <summary>The renderer of each piece: the instance's own first, then the ones added for longer lines.</summary>
    internal readonly List<MeshRenderer> pieceRenderers = [];

    /// <summary>The level of detail each piece shows (0 = every point).</summary>
    internal int[] levels = [];

    /// <summary>Whether each piece lay in a view of this instance at the last view update.</summary>
    internal bool[] inView = [];

    /// <summary>Scratch: the most pixels per unit of each piece over the views that show it.</summary>
    internal float[] pixels = [];

    /// <summary>The one camera's view at the last culling, and the line's version then (−1: cull again).</summary>
    internal PolylineInstanceView lastView;

    internal int viewedVersion = -1;

    /// <summary>A trimming index moved onto a level's segments, and what it was worked out for.</summary>
    internal readonly record struct Trim(float index, int piece, int level, PolylinePlacement placement, int version, float trim);

    /// <summary>The last start and end of the index window moved onto the shown levels.</summary>
    internal Trim startTrim = new(float.NaN, -1, -1, default, -1, float.NaN);

    internal Trim endTrim = new(float.NaN, -1, -1, default, -1, float.NaN);

    /// <summary>The index window the instance shows, moved onto the shown level's segments.</summary>
    internal float sentStart = float.NaN;

    internal float sentEnd = float.NaN;

    /// <summary>The window its own material holds: a batched instance is drawn from its batch's slot instead.</summary>
    internal float materialStart = float.NaN;

    internal float materialEnd = float.NaN;

    /// <summary>The batch drawing this instance for it, and its slot there (−1: none).</summary>
    internal PolylineBatch? batch;

    internal int slot = -1;

    /// <summary>The level a piece shows; 0 before any view update.</summary>
    public int LevelOf(int piece) => piece < levels.Length ? levels[piece] : 0;
}
