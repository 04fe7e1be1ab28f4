using System.Numerics;
using Orivane.Engine;
using Orivane.UI;

namespace Orivane.Actors;

/// <summary>
/// Moves small billboards apart where they would cover each other. Billboards are taken from the top of the
/// drawing order down (the selected boat, then the leader, then the others by rank): a big part (the selected
/// boat's card) takes the side of its boat (above, below, right, left) where it covers the fewest other boats and
/// stays on screen clear of the interface panels, keeping its side on a tie; each small part takes the first spot
/// around its boat (above, below, right, left) that covers none of those already placed, and one that finds no
/// free spot is hidden until the next placement. A label may cover another boat of a close pack, never its own. A
/// grid of screen cells keeps the search near each billboard, so a frame costs in proportion to the boats shown.
/// </summary>
internal sealed class BillboardLayout
{
    /// <summary>Screen pixels between the boat and its small billboard, and of a grid cell.</summary>
    private const float Gap = 4f;
    private const float CellSize = 96f;

    /// <summary>Costs of two spots of the card closer than this are equal.</summary>
    private const float TieCost = 0.01f;

    private readonly List<Rect> _placed = [];
    private readonly List<Vector2> _anchors = [];
    private List<int>[] _cells = [];
    private int _columns;
    private int _rows;

    /// <summary>
    /// Arranges the billboards under <paramref name="root"/>, whose boats are <paramref name="boatPixels"/> long on
    /// screen; with a <paramref name="bottomSheet"/> the card is docked there (<see cref="ActorManager.bottomSheet"/>).
    /// </summary>
    public void Arrange(Transform? root, float boatPixels, float? bottomSheet)
    {
        if (root is null || !root.sceneObject.activeInHierarchy)
            return;
        Reset();
        _anchors.Clear();
        _shown.Clear();
        for (int i = root.childCount - 1; i >= 0; i--)
        {
            SceneObject child = root.GetChild(i).sceneObject;
            if (child.activeSelf && child.GetComponent<GenericBillboard>() is { } billboard)
            {
                _shown.Add(billboard);
                _anchors.Add(billboard.screenPosition);
            }
        }
        foreach (GenericBillboard billboard in _shown)
        {
            if (billboard is ActorBillboard { BigShown: true } card)
                PlaceBig(card, boatPixels, bottomSheet);
            Reserve(billboard);
        }
        foreach (GenericBillboard billboard in _shown)
            PlaceSmall(billboard, boatPixels);
        _shown.Clear();
    }

    /// <summary>The shown billboards of one arrangement, from the top of the drawing order down.</summary>
    private readonly List<GenericBillboard> _shown = [];

    /// <summary>The card's side of its boat: the fewest other boats under it, on screen, its current side on a tie.</summary>
    private void PlaceBig(ActorBillboard billboard, float boatPixels, float? bottomSheet)
    {
        if (billboard._childBig is not { } big)
            return;
        float scale = billboard.CanvasScale;
        if (bottomSheet is { } bottom)
        {
            big.anchoredPosition = new Vector2(Screen.width / scale / 2f, bottom) - billboard.screenPosition / scale;
            return;
        }
        // The spots place the card's whole room, its buttons included; the panel hangs at an offset from it.
        Rect room = billboard.CardBounds();
        Vector2 size = room.size;
        Vector2 shift = new(room.center.X - big.sizeDelta.X * scale * 0.5f, room.y);
        Vector2 anchor = billboard.screenPosition;
        var (below, right, left) = SideSpots(boatPixels, size);
        ReadOnlySpan<Vector2> spots = [big.anchoredPosition * scale + shift, billboard.bigRestPosition * scale + shift, below, right, left];
        Vector2 best = spots[0];
        float bestCost = float.MaxValue;
        foreach (Vector2 spot in spots)
        {
            Rect rect = At(anchor, spot, size);
            float cost = BoatsUnder(rect, anchor) + (OffScreen(rect) + UnderPanels(rect)) * 1000f;
            // Rounding in the room's size must not make a tie: the card would swap sides every placement.
            if (cost < bestCost - TieCost)
                (best, bestCost) = (spot, cost);
        }
        big.anchoredPosition = (best - shift) / scale;
    }

    private int BoatsUnder(Rect rect, Vector2 own)
    {
        int count = 0;
        foreach (Vector2 anchor in _anchors)
        {
            if (anchor != own && rect.Contains(anchor))
                count++;
        }
        return count;
    }

    /// <summary>The share of the rectangle that the interface's panels (the ranking list, the clock bar…) cover.</summary>
    private static float UnderPanels(Rect rect) => EventSystem.CoveredShare(rect, static canvas => canvas.takesWheel);

    /// <summary>The share of the rectangle off the screen, 0..1.</summary>
    private static float OffScreen(Rect rect)
    {
        float width = MathF.Max(0f, MathF.Min(rect.xMax, Screen.width) - MathF.Max(rect.xMin, 0f));
        float height = MathF.Max(0f, MathF.Min(rect.yMax, Screen.height) - MathF.Max(rect.yMin, 0f));
        return 1f - width * height / (rect.width * rect.height);
    }

    /// <summary>A shown big part, its buttons included, is an obstacle for every small part.</summary>
    private void Reserve(GenericBillboard billboard)
    {
        if (billboard is not ActorBillboard { BigShown: true, _childBig: { } big } card)
            return;
        Rect panel = big.screenRect, room = card.CardBounds();
        Add(new Rect(panel.x + room.x, panel.y + room.y, room.width, room.height));
    }

    /// <summary>
    /// The small part's spots around its own boat, which lies in the square of <paramref name="boatPixels"/> below
    /// the anchor (the anchor hangs half a boat above it): above, below, right and left of that square.
    /// </summary>
    private void PlaceSmall(GenericBillboard billboard, float boatPixels)
    {
        if (!billboard.smallWanted || billboard._childSmall is not { } small)
            return;
        float scale = billboard.CanvasScale;
        Vector2 size = small.sizeDelta * scale;
        Vector2 anchor = billboard.screenPosition;
        var (below, right, left) = SideSpots(boatPixels, size);
        ReadOnlySpan<Vector2> spots = [billboard.smallRestPosition * scale, below, right, left];
        foreach (Vector2 spot in spots)
        {
            Rect rect = At(anchor, spot, size);
            if (Overlaps(rect))
                continue;
            small.anchoredPosition = spot / scale;
            small.sceneObject.SetActive(true);
            Add(rect);
            return;
        }
        // Hidden until its next placement asks again.
        billboard.smallWanted = false;
        small.sceneObject.SetActive(false);
    }

    /// <summary>Offsets of a part's bottom-centre from the anchor, in pixels: below, right and left of its boat's square.</summary>
    private static (Vector2 below, Vector2 right, Vector2 left) SideSpots(float boatPixels, Vector2 size)
    {
        float middle = -boatPixels * 0.5f - size.Y * 0.5f;
        float side = boatPixels * 0.5f + Gap + size.X * 0.5f;
        return (new(0f, -boatPixels - Gap - size.Y), new(side, middle), new(-side, middle));
    }

    /// <summary>A part of that size whose bottom-centre is at that offset from the anchor.</summary>
    private static Rect At(Vector2 anchor, Vector2 spot, Vector2 size) =>
        new(anchor.X + spot.X - size.X * 0.5f, anchor.Y + spot.Y, size.X, size.Y);

    private void Reset()
    {
        BoatLabelSpace.Clear();
        int columns = (int)(Screen.width / CellSize) + 1;
        int rows = (int)(Screen.height / CellSize) + 1;
        if (columns != _columns || rows != _rows)
        {
            _columns = columns;
            _rows = rows;
            _cells = new List<int>[columns * rows];
            for (int i = 0; i < _cells.Length; i++)
                _cells[i] = [];
        }
        foreach (List<int> cell in _cells)
            cell.Clear();
        _placed.Clear();
    }

    private void Add(Rect rect)
    {
        BoatLabelSpace.Add(rect);
        int index = _placed.Count;
        _placed.Add(rect);
        Cells(rect, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
            _cells[y * _columns + x].Add(index);
    }

    private bool Overlaps(Rect rect)
    {
        Cells(rect, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            foreach (int index in _cells[y * _columns + x])
            {
                if (_placed[index].Overlaps(rect))
                    return true;
            }
        }
        return false;
    }

    /// <summary>The grid cells a rectangle touches, clamped to the screen's.</summary>
    private void Cells(Rect rect, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = System.Math.Clamp((int)(rect.xMin / CellSize), 0, _columns - 1);
        y0 = System.Math.Clamp((int)(rect.yMin / CellSize), 0, _rows - 1);
        x1 = System.Math.Clamp((int)(rect.xMax / CellSize), 0, _columns - 1);
        y1 = System.Math.Clamp((int)(rect.yMax / CellSize), 0, _rows - 1);
    }
}
