using Orivane.Engine;

namespace Orivane.Overlays.Decorations;

/// <summary>On a decoration line's display: hides the line by the zoom windows when its name asks for it ("[ZoomHide").</summary>
public sealed class LineDecoration : Component
{
    public MeshRenderer? _root;
    public bool is3D;
    public PlaneTextDescription _configuration;
    public bool HideWithZoom;

    public bool Is3D { get => is3D; set => is3D = value; }

    public void SetConfig(PlaneTextDescription ptd) => _configuration = ptd;

    public void ApplyZoom(float zoom)
    {
        if (!HideWithZoom || _root is null)
            return;
        bool visible = _configuration.IsVisible(zoom, is3D);
        if (_root.enabled != visible)
            _root.enabled = visible;
    }
}
