namespace Orivane.Engine;

/// <summary>Clips the drawing of its object's descendants to its rectangle; the pointer hits them only inside it.</summary>
public sealed class RectMask : Component
{
    public RectTransform rectTransform => RectTransform.Of(this);

    protected internal override void Awake() => _ = rectTransform;
}
