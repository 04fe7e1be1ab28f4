namespace Orivane.Actors;

/// <summary>A ghost boat's billboard: the small part only, shown whatever categories are chosen.</summary>
public sealed class GhostBillboard : GenericBillboard
{
    protected override void Place()
    {
        bool seen = Project(out var screen);
        if (seen && _visibleSmall)
        {
            ShowSmall(_visibleAllSmall);
            MoveTo(screen);
        }
        else
        {
            ShowSmall(false);
        }
    }
}
