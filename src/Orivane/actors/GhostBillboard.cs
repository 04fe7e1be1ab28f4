namespace Orivane.Actors;

/// <summary>A ghost boat's billboard: the small part only, shown whatever categories are chosen.</summary>
public sealed class GhostBillboard : GenericBillboard
{
    protected override void Place()
    {
        if (_visibleSmall && _visibleAllSmall && Project(out var screen))
        {
            ShowSmall(true);
            MoveTo(screen);
        }
        else
        {
            ShowSmall(false);
        }
        ActivateForParts();
    }
}
