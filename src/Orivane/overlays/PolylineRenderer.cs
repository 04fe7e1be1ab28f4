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

    /// <summary>The index window sent to the material, moved onto the shown level's segments.</summary>
    internal float sentStart = float.NaN;

    internal float sentEnd = float.NaN;

    /// <summary>The level a piece shows; 0 before any view update.</summary>
    public int LevelOf(int piece) => piece < levels.Length ? levels[piece] : 0;
}
