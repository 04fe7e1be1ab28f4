using System.Numerics;
using Orivane.Engine;
using Orivane.UI;

namespace Orivane.Actors;

/// <summary>
/// Moves small billboards apart where they would cover each other. Billboards are taken from the top of the
/// drawing order down (the selected boat, then the leader, then the others by rank): a big part (the selected
/// boat's card) takes the side of its boat (above, below, right, left) where it covers the fewest other boats and
/// stays on screen clear of the interface panels, keeping its side on a tie, and slides to the nearest spot the
/// panels leave free when they cover every side; each small part takes the first spot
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

    /// <summary>The share of the card's room off screen or under the interface's panels (the ranking list, the clock bar…) it may have.</summary>
    private const float FreeShare = 0.001f;

    /// <summary>The cost of a pixel slid from the card's side: it returns to a side as soon as one is free.</summary>
    private const float SlideCost = 0.002f;

    /// <summary>Screen pixels between the spots of a slide, and the rings of spots around the side it leaves.</summary>
    private const float SlideStep = 16f;
    private const int SlideRings = 30;

    /// <summary>The screen rectangles of the interface's panels at this arrangement.</summary>
    private readonly List<Rect> _panels = [];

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
        _shown.Clear();
        for (int i = root.childCount - 1; i >= 0; i--)
        {
            SceneObject child = root.GetChild(i).sceneObject;
            // A small part waiting for room is placed but not yet shown, its object still inactive.
            if (child.GetComponent<GenericBillboard>() is { BoatShown: true } billboard
                && (billboard.smallWanted || billboard is ActorBillboard { BigShown: true }))
                _shown.Add(billboard);
        }
        foreach (GenericBillboard billboard in _shown)
        {
            if (billboard is ActorBillboard { BigShown: true } card)
                PlaceBig(card, root, boatPixels, bottomSheet);
            Reserve(billboard);
        }
        foreach (GenericBillboard billboard in _shown)
            PlaceSmall(billboard, boatPixels);
        _shown.Clear();
    }

    /// <summary>The billboards of one arrangement with a part to show, from the top of the drawing order down.</summary>
    private readonly List<GenericBillboard> _shown = [];

    /// <summary>
    /// The card's side of its boat: on screen clear of the panels, the fewest other boats under it, its current spot on
    /// a tie. When every side is under a panel it slides to the nearest spot the panels leave free.
    /// </summary>
    private void PlaceBig(ActorBillboard billboard, Transform root, float boatPixels, float? bottomSheet)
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
        TakeAnchors(root, billboard);
        EventSystem.CoveringRects(_panels, static canvas => canvas.takesWheel);
        // The dim behind a message covers every spot alike: the card is placed among the panels under it.
        _panels.RemoveAll(static rect => rect.width >= Screen.width && rect.height >= Screen.height);
        var (below, right, left) = SideSpots(boatPixels, size);
        Sides sides = new(billboard.bigRestPosition * scale + shift, below, right, left);
        ReadOnlySpan<Vector2> spots = [big.anchoredPosition * scale + shift, sides.above, below, right, left];
        Vector2 best = spots[0];
        float bestCost = float.MaxValue;
        float bestShare = 0f;
        foreach (Vector2 spot in spots)
        {
            float cost = Cost(anchor, spot, size, sides, out float share);
            // Rounding in the room's size must not make a tie: the card would swap sides every placement.
            if (cost < bestCost - TieCost)
                (best, bestCost, bestShare) = (spot, cost, share);
        }
        if (bestShare > FreeShare)
            best = Slide(anchor, best, size, boatPixels, sides);
        big.anchoredPosition = (best - shift) / scale;
    }

    /// <summary>The card's four spots beside its boat, as offsets of its bottom-centre from the anchor.</summary>
    private readonly record struct Sides(Vector2 above, Vector2 below, Vector2 right, Vector2 left)
    {
        /// <summary>How far a spot lies from the nearest side: the length it slid.</summary>
        public float Slid(Vector2 spot) =>
            MathF.Min(MathF.Min(Vector2.Distance(spot, above), Vector2.Distance(spot, below)),
                MathF.Min(Vector2.Distance(spot, right), Vector2.Distance(spot, left)));

        /// <summary>The side nearest a spot.</summary>
        public Vector2 Nearest(Vector2 spot)
        {
            Vector2 nearest = above;
            foreach (Vector2 side in (ReadOnlySpan<Vector2>)[below, right, left])
            {
                if (Vector2.Distance(spot, side) < Vector2.Distance(spot, nearest))
                    nearest = side;
            }
            return nearest;
        }
    }

    /// <summary>
    /// A spot's cost: its <paramref name="share"/> off screen or under a panel weighs most, then each boat under it,
    /// then the length it slid.
    /// </summary>
    private float Cost(Vector2 anchor, Vector2 spot, Vector2 size, in Sides sides, out float share)
    {
        Rect rect = At(anchor, spot, size);
        share = OffScreen(rect) + EventSystem.CoveredShare(rect, _panels);
        return share * 1000f + BoatsUnder(rect, anchor) + sides.Slid(spot) * SlideCost;
    }

    /// <summary>
    /// The nearest spot to <paramref name="from"/> on screen and clear of the panels: along its side first (the card
    /// still facing its boat), then in square rings around it, never over the boat's square and its gap. With none
    /// free the card stays at <paramref name="from"/>.
    /// </summary>
    private Vector2 Slide(Vector2 anchor, Vector2 from, Vector2 size, float boatPixels, Sides sides)
    {
        Vector2 side = sides.Nearest(from);
        bool upright = side == sides.right || side == sides.left;
        Vector2 along = upright ? Vector2.UnitY : Vector2.UnitX;
        float reach = (upright ? size.Y : size.X) * 0.5f;
        Rect boat = new(anchor.X - boatPixels * 0.5f - Gap, anchor.Y - boatPixels - Gap, boatPixels + 2f * Gap, boatPixels + 2f * Gap);
        Vector2 best = from;
        float bestCost = float.MaxValue;
        bool found = false;
        for (float step = SlideStep; step <= reach && !found; step += SlideStep)
        {
            Try(side + along * step);
            Try(side - along * step);
        }
        for (int ring = 1; ring <= SlideRings && !found; ring++)
        {
            for (int i = -ring; i <= ring; i++)
            {
                Try(side + new Vector2(i, -ring) * SlideStep);
                Try(side + new Vector2(i, ring) * SlideStep);
                if (i != -ring && i != ring)
                {
                    Try(side + new Vector2(-ring, i) * SlideStep);
                    Try(side + new Vector2(ring, i) * SlideStep);
                }
            }
        }
        return best;

        // The cheapest free spot of the nearest step or ring wins.
        void Try(Vector2 spot)
        {
            if (At(anchor, spot, size).Overlaps(boat))
                return;
            float cost = Cost(anchor, spot, size, sides, out float share);
            if (share <= FreeShare && cost < bestCost)
                (best, bestCost, found) = (spot, cost, true);
        }
    }

    /// <summary>
    /// The screen points of the other boats the card could cover, shown or not: the anchors of every billboard under
    /// the root that can be seen, projected now, since only billboards with a part to show are placed.
    /// </summary>
    private void TakeAnchors(Transform root, ActorBillboard card)
    {
        _anchors.Clear();
        for (int i = 0; i < root.childCount; i++)
        {
            SceneObject child = root.GetChild(i).sceneObject;
            if (child.GetComponent<GenericBillboard>() is { BoatShown: true } other && other != card && other.Project(out Vector2 screen))
                _anchors.Add(screen);
        }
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
            billboard.ShowSmallAt(spot / scale);
            Add(rect);
            return;
        }
        billboard.NoRoom();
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
