/*
 * Samples the wind field over the whole globe for each forecast time of a day and packs the grids
 * into one file. Build allocates a byte array per forecast, fills its rows in parallel and passes
 * the grids, in time order, to WindFileWriter.
 */
using Orivane.RaceServer.Formats;
using Orivane.RaceServer.Weather;

namespace Orivane.RaceServer.Generation;

/// <summary>The global wind grid of one day: forecasts at 00, 06, 12 and 18 UTC on a regular grid.</summary>
internal static class WindFiles
{
    public const int ForecastsPerDay = 4;
    public const byte AreaId = 0;

    public static byte[] Build(WindField field, DateOnly day, double resolutionDeg)
    {
        int nbLon = (int)System.Math.Round(360 / resolutionDeg);
        // Both poles have a row, hence the + 1, while longitude stops one step short of 180°,
        // which equals -180°. At 1° that makes 360 by 181 cells.
        int nbLat = (int)System.Math.Round(180 / resolutionDeg) + 1;
        // Inclusive bounds: step = (max − min + resolution) / count, which the viewer computes with its "+ 1" for 1° grids.
        float maxLon = (float)(-180 + (nbLon - 1) * resolutionDeg);
        long dayStart = RaceFiles.DayStart(day);
        var grids = new List<WindGrid>(ForecastsPerDay);
        for (int f = 0; f < ForecastsPerDay; f++)
        {
            // Gives 0, 21600, 43200 and 64800 seconds after midnight.
            long time = dayStart + f * 86400L / ForecastsPerDay;
            var cells = new byte[2 * nbLon * nbLat];
            // Each row writes only its own part of cells, so no lock is needed, but field.Sample
            // is called from several threads at once.
            Parallel.For(0, nbLat, row =>
            {
                double lat = 90 - row * resolutionDeg;
                for (int col = 0; col < nbLon; col++)
                {
                    var sample = field.Sample(lat, -180 + col * resolutionDeg, time);
                    // Two bytes per cell, speed then direction, row by row from the north pole and
                    // eastwards from -180°.
                    int cell = 2 * (row * nbLon + col);
                    cells[cell] = WindGrid.SpeedCode(sample.SpeedMs);
                    cells[cell + 1] = WindGrid.DirectionCode(sample.FromDeg);
                }
            });
            grids.Add(new WindGrid(AreaId, time, -180f, maxLon, -90f, 90f, (ushort)nbLon, (ushort)nbLat, cells));
        }
        return WindFileWriter.Build(grids);
    }
}
