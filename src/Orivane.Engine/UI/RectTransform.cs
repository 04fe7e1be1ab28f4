using System.Numerics;

namespace Orivane.Engine;

public enum RectEdge
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// The rectangle of an interface element, placed in its parent's rectangle (or the canvas's, for a canvas object or
/// an element without a rectangle parent). Units are canvas units: screen pixels divided by the canvas scale; y is up.
/// Anchors are fractions of the parent's rectangle; the pivot is the fraction of this rectangle that sits at the
/// anchor reference point plus <see cref="anchoredPosition"/>; <see cref="sizeDelta"/> is the size beyond the anchors'
/// span. The engine <see cref="Transform"/> gives the hierarchy, sibling (draw) order and active state; its position,
/// rotation and scale are not used by the interface.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchoredPosition { get; set; }

    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The canvas this element is drawn by: the nearest canvas on this object or an ancestor.</summary>
    public Canvas? canvas => sceneObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in canvas units, origin at the bottom-left of the screen.</summary>
    public Rect canvasRect
    {
        get
        {
            var own = GetComponent<Canvas>();
            if (own is not null) return own.rect;
            var parentRect = ParentRectTransform();
            return Place(parentRect?.canvasRect ?? canvas?.rect ?? new Rect(0, 0, Screen.width, Screen.height));
        }
    }

    /// <summary>The rectangle in screen pixels, origin bottom-left.</summary>
    public Rect screenRect => Canvas.ToScreen(canvasRect, canvas?.scale ?? 1f);

    /// <summary>The full width and height of the rectangle, in canvas units.</summary>
    public Vector2 size => canvasRect.size;

    /// <summary>Stretches the element over its parent: anchors at the corners, no offsets.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offsetMin = new Vector2(inset, inset);
        offsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Sets the size on one axis (0 horizontal, 1 vertical) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = (ParentRectTransform()?.canvasRect ?? canvas?.rect ?? default).size;
        var span = (Component(anchorMax, axis) - Component(anchorMin, axis)) * Component(parentSize, axis);
        sizeDelta = With(sizeDelta, axis, size - span);
    }

    /// <summary>
    /// Anchors the element to one edge of its parent on that edge's axis, <paramref name="inset"/> from the edge and
    /// <paramref name="size"/> long; the other axis is left as it is. Layout groups place their children this way.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Left or RectEdge.Right ? 0 : 1;
        var end = edge is RectEdge.Right or RectEdge.Top;
        var anchor = end ? 1f : 0f;
        anchorMin = With(anchorMin, axis, anchor);
        anchorMax = With(anchorMax, axis, anchor);
        sizeDelta = With(sizeDelta, axis, size);
        var p = Component(pivot, axis);
        var position = end ? -inset - size * (1f - p) : inset + size * p;
        anchoredPosition = With(anchoredPosition, axis, position);
    }

    /// <summary>This element's rectangle inside a parent rectangle, both in canvas units.</summary>
    internal Rect Place(Rect parent)
    {
        var minX = parent.x + anchorMin.X * parent.width;
        var maxX = parent.x + anchorMax.X * parent.width;
        var minY = parent.y + anchorMin.Y * parent.height;
        var maxY = parent.y + anchorMax.Y * parent.height;
        var width = maxX - minX + sizeDelta.X;
        var height = maxY - minY + sizeDelta.Y;
        var pivotX = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
        var pivotY = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
        return new Rect(pivotX - pivot.X * width, pivotY - pivot.Y * height, width, height);
    }

    internal static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private RectTransform? ParentRectTransform() => transform.parent?.sceneObject.GetComponent<RectTransform>();

    /// <summary>The rectangle of an interface component's object, added when the object has none yet.</summary>
    internal static RectTransform Of(Component component) =>
        component.sceneObject.GetComponent<RectTransform>() ?? component.sceneObject.AddComponent<RectTransform>();
}
