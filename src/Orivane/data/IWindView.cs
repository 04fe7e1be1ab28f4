namespace Orivane.Data;

/// <summary>What shows the wind: it is given each area once, then the grid to draw whenever an area's forecast changes.</summary>
public interface IWindView
{
    /// <summary>An area seen for the first time (or known already when the view attaches).</summary>
    void CreateWindArea(byte id, WindAreaProperty wap);

    /// <summary>The grid of area <paramref name="id"/> that applies over [prev, next) (seconds since 1970 UTC).</summary>
    void ShowForecast(byte id, WindAreaData grid, long prev, long next);

    /// <summary>Every area is forgotten.</summary>
    void Reset();
}
