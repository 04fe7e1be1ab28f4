namespace Orivane.Engine;

/// <summary>
/// Something an interface element draws: at most one per object. Raycast targets are what the pointer hits;
/// the event goes to the graphic's object and bubbles up to its ancestors.
/// </summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer hits this graphic (it need not be visible to block the pointer).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => RectTransform.Of(this);

    /// <summary>The control whose state tints this graphic (set by <see cref="Selectable.targetGraphic"/>).</summary>
    internal Selectable? tintedBy { get; set; }

    /// <summary><see cref="color"/> with the control-state tint and the canvas groups' alpha applied.</summary>
    protected Color EffectiveColor(float alpha)
    {
        var c = tintedBy is { IsAlive: true } selectable ? color * selectable.currentTint : color;
        return c with { a = c.a * alpha };
    }

    /// <summary>Draws into <paramref name="screenRect"/>; <paramref name="scale"/> is pixels per canvas unit.</summary>
    protected internal abstract void Draw(IPainter2D painter, Rect screenRect, float scale, float alpha);

    protected internal override void Awake() => _ = rectTransform;
}
