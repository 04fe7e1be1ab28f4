namespace Orivane.Engine;

/// <summary>Overrides the sizes a layout group reads for this element; a negative value leaves the natural size.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout { get; set; }

    public float minWidth { get; set; } = -1f;

    public float minHeight { get; set; } = -1f;

    public float preferredWidth { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;

    /// <summary>Share of the space left once every element has its preferred size.</summary>
    public float flexibleWidth { get; set; } = -1f;

    public float flexibleHeight { get; set; } = -1f;

    internal float Min(int axis) => axis == 0 ? minWidth : minHeight;

    internal float Preferred(int axis) => axis == 0 ? preferredWidth : preferredHeight;

    internal float Flexible(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;
}
