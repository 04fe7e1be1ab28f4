namespace Orivane.Engine;

/// <summary>
/// Clips the drawing of its object's descendants to its rectangle; the pointer hits them only inside it. Below a
/// mask every element is taken to hold its children within its rectangle: one wholly outside the clip is not drawn,
/// nor are its children.
/// </summary>
public sealed class RectMask : Component
{
    public RectTransform rectTransform => RectTransform.Of(this);

    protected internal override void Awake() => _ = rectTransform;
}
