using Orivane.Data;
using Orivane.Geo;

namespace Orivane.Tests.Data;

/// <summary>The wind between grid points and between forecasts, and the angle it makes with a boat's heading.</summary>
public sealed class WindAtPointTests
{
    private const long T0 = 1_478_476_800;
    private const long SixHours = 6 * 3600;

    // Speed codes of 10, 20, 30 and 40 m/s; direction codes of 340.2° and 19.8°, whose mean is exactly 000°.
    private const byte S10 = 51, S20 = 102, S30 = 153, S40 = 204;
    private const byte D340 = 241, D20 = 14;

    private static WindAreaProperty Area(float minLon, float maxLon, int nbLon, float minLat = 40f, float maxLat = 41f, int nbLat = 2, float step = 1f) => new()
    {
        minLongitude = minLon, maxLongitude = maxLon, minLatitude = minLat, maxLatitude = maxLat,
        stepLongitude = step, stepLatitude = step, nbLongitude = nbLon, nbLatitude = nbLat,
    };

    /// <summary>A grid given row by row from the north, (speed, direction) codes per cell.</summary>
    private static WindAreaData Grid(int width, params (byte speed, byte direction)[] cells)
    {
        var grid = new WindAreaData(width, cells.Length / width);
        for (int i = 0; i < cells.Length; i++)
            grid.AddElementAtIndex(i / width, i % width, new WindData { Speed = cells[i].speed, Direction = cells[i].direction });
        return grid;
    }

    // 41° N: 10 and 20 m/s; 40° N: 30 and 40 m/s, at 10° and 11° E.
    private static readonly WindAreaData Square = Grid(2, (S10, D340), (S20, D20), (S30, D340), (S40, D20));

    [Theory]
    [InlineData(41f, 10f, 10f)]
    [InlineData(40f, 11f, 40f)]
    [InlineData(41f, 10.25f, 12.5f)]
    [InlineData(40.5f, 10f, 20f)]
    [InlineData(40.5f, 10.5f, 25f)]
    [InlineData(40.25f, 10.75f, 32.5f)]
    public void Speeds_are_bilinear_between_the_four_grid_points(float latitude, float longitude, float speedMs)
    {
        Assert.True(WindInterpolation.TryAt(Area(10f, 11f, 2).Resolved(), Square, new LatLong(latitude, longitude), out TrueWind wind));
        Assert.Equal(speedMs, wind.SpeedMs, 3);
    }

    [Fact]
    public void Directions_meet_across_north_not_through_south()
    {
        Assert.True(WindInterpolation.TryAt(Area(10f, 11f, 2).Resolved(), Square, new LatLong(40.5f, 10.5f), out TrueWind wind));
        Assert.Equal(0f, Wrapped(wind.FromDegrees), 2);
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(350f, 10f, 0.25f, 355f)]
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(90f, 270f, 0.5f, 0f)]
    [InlineData(120f, 240f, 0.5f, 180f)]
    public void Two_directions_blend_along_the_shorter_arc(float a, float b, float f, float expected) =>
        Assert.Equal(Wrapped(expected), Wrapped(WindInterpolation.LerpDirection(a, b, f)), 0.001f);

    // An area given across 180° (170° E to 170° W), whose column c carries speed code c, and a whole-turn grid
    // whose first column (180° W) carries 100 and its last (179° E) 200: the two face each other across the meridian.
    [Theory]
    [InlineData(170f, -170f, 21, -179.5f, 10.5f)]
    [InlineData(170f, -170f, 21, 179.5f, 9.5f)]
    [InlineData(-180f, 179f, 360, 179.5f, 150f)]
    [InlineData(-180f, 179f, 360, 179.75f, 125f)]
    [InlineData(-180f, 179f, 360, -179.75f, 75f)]
    public void Points_on_either_side_of_180_read_their_neighbours(float minLon, float maxLon, int nbLon, float longitude, float code)
    {
        var cells = new (byte, byte)[nbLon * 2];
        for (int c = 0; c < nbLon; c++)
            cells[c] = cells[nbLon + c] = (nbLon < 256 ? (byte)c : c == 0 ? (byte)100 : c == nbLon - 1 ? (byte)200 : (byte)0, 0);

        Assert.True(WindInterpolation.TryAt(Area(minLon, maxLon, nbLon).Resolved(), Grid(nbLon, cells), new LatLong(40.5f, longitude), out TrueWind wind));
        Assert.Equal(code * 50f / 255f, wind.SpeedMs, 3);
    }

    [Theory]
    [InlineData(9.5f, 10.5f)]
    [InlineData(41.5f, 10.5f)]
    [InlineData(40.5f, 11.5f)]
    [InlineData(40.5f, -170f)]
    public void Outside_the_grid_there_is_no_wind(float latitude, float longitude) =>
        Assert.False(WindInterpolation.TryAt(Area(10f, 11f, 2).Resolved(), Square, new LatLong(latitude, longitude), out _));

    /// <summary>A store holding the one-point-wide square at T0 (10 m/s at 340°) and T0 + 6 h (30 m/s at 020°).</summary>
    private static RaceStore TwoForecasts()
    {
        var store = new RaceStore();
        store.AddWindGrid(1, T0, Area(10f, 11f, 2), Grid(2, (S10, D340), (S10, D340), (S10, D340), (S10, D340)));
        store.AddWindGrid(1, T0 + SixHours, Area(10f, 11f, 2), Grid(2, (S30, D20), (S30, D20), (S30, D20), (S30, D20)));
        return store;
    }

    [Theory]
    [InlineData(-3600, 10f, 340.24f)]
    [InlineData(0, 10f, 340.24f)]
    [InlineData(SixHours / 4, 15f, 350.12f)]
    [InlineData(SixHours / 2, 20f, 0f)]
    [InlineData(SixHours, 30f, 19.76f)]
    [InlineData(SixHours + 3600, 30f, 19.76f)]
    public void Between_two_forecasts_the_wind_is_linear_in_time_and_at_a_forecast_its_own(long offset, float speedMs, float fromDegrees)
    {
        Assert.True(WindInterpolation.TryAt(TwoForecasts(), new LatLong(40.5f, 10.5f), T0 + offset, out TrueWind wind));
        Assert.Equal(speedMs, wind.SpeedMs, 0.01f);
        Assert.Equal(Wrapped(fromDegrees), Wrapped(wind.FromDegrees), 0.01f);
    }

    [Fact]
    public void An_evicted_forecast_leaves_the_other_to_answer_and_the_finest_area_wins()
    {
        RaceStore store = TwoForecasts();
        store.WindDataList[1].Remove(T0 + SixHours);
        Assert.True(WindInterpolation.TryAt(store, new LatLong(40.5f, 10.5f), T0 + SixHours / 2, out TrueWind alone));
        Assert.Equal(10f, alone.SpeedMs, 3);

        // A coarser area over the same point does not override; a finer one does.
        store.AddWindGrid(2, T0, Area(0f, 20f, 2, 30f, 50f, 2, step: 20f), Grid(2, (S40, 0), (S40, 0), (S40, 0), (S40, 0)));
        Assert.True(WindInterpolation.TryAt(store, new LatLong(40.5f, 10.5f), T0, out TrueWind coarse));
        Assert.Equal(10f, coarse.SpeedMs, 3);
        store.AddWindGrid(3, T0, Area(10f, 11f, 3, 40f, 41f, 3, step: 0.5f), Grid(3, Enumerable.Repeat((S20, (byte)0), 9).ToArray()));
        Assert.True(WindInterpolation.TryAt(store, new LatLong(40.5f, 10.5f), T0, out TrueWind fine));
        Assert.Equal(20f, fine.SpeedMs, 3);

        Assert.False(WindInterpolation.TryAt(new RaceStore(), new LatLong(40.5f, 10.5f), T0, out _));
    }

    // Heading, wind from → true wind angle: positive with the wind over starboard, 180 dead astern (never −180).
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(45f, 45f, 0f)]
    [InlineData(300f, 150f, -150f)]
    public void The_true_wind_angle_is_signed_by_the_side_the_wind_comes_over(float heading, float windFrom, float angle) =>
        Assert.Equal(angle, TrueWind.Angle(windFrom, heading), 3);

    /// <summary>Degrees folded into (−180, 180], so that 359.99° and 0° compare as neighbours.</summary>
    private static float Wrapped(float degrees) => TrueWind.Angle(degrees, 0f);
}
