using Orivane.RaceServer.Geo;
using Orivane.RaceServer.Weather;

namespace Orivane.RaceServer.Simulation;

/// <summary>
/// Sails one boat round the course through the wind field: it heads for the next mark, beats or runs at
/// the polar's best VMG angles when the mark is too close to the wind (tacking or gybing when the mark
/// falls too far on the other side), and never takes a leg that crosses land or the ice limit. A boat turns at
/// most <see cref="MaxTurnPerStepDeg"/> a step, so that a gybe or a bearing away reads as a curve between two
/// fixes, not as a right-angled corner; a tack, through the wind, is done at once, somewhere between two fixes.
/// </summary>
internal sealed class BoatSimulator
{
    public const int StepSeconds = 1800;
    private const double TackHysteresisDeg = 12;
    public const double MaxTurnPerStepDeg = 35;
    private const byte OnTheLine = 1;
    private const byte Racing = 2;
    private const byte Stopped = 4;
    private const byte Arrived = 6;

    private readonly WindField _wind;
    private readonly LandMask _land;

    public BoatSimulator(WindField wind, LandMask land)
    {
        _wind = wind;
        _land = land;
    }

    /// <summary>Sails from the gun at <paramref name="startTime"/>; from <paramref name="lineFrom"/> until then the boat waits on the line.</summary>
    public BoatTrack Sail(Entrant entrant, GeoPoint startPosition, long lineFrom, long startTime, long endTime)
    {
        var random = new Random(entrant.Id * 7727 + 11);
        var points = new List<TrackPoint>();
        var position = startPosition;
        int next = 0;
        int side = random.Next(2) == 0 ? 1 : -1;
        double dtf = Course.DistanceToFinishNm(position, next);
        float firstBearing = (float)GeoMath.BearingDeg(position, Course.Marks[0].Point);
        for (long t = lineFrom; t < startTime; t += StepSeconds)
            points.Add(new TrackPoint(t, position.Latitude, position.Longitude, firstBearing, 0, (float)dtf, 0, OnTheLine, 0));
        points.Add(new TrackPoint(startTime, position.Latitude, position.Longitude, firstBearing, 0, (float)dtf, 0, Racing, 0));
        double form = 1.0;
        double lastHeading = firstBearing;

        for (long t = startTime; t < endTime; t += StepSeconds)
        {
            double elapsed = t - startTime;
            if (entrant.RetiresAfter is { } retire && elapsed >= retire)
                return new BoatTrack { Entrant = entrant, Points = points, RetirementTime = t };

            var wind = _wind.Sample(position.Latitude, position.Longitude, t);
            double windKn = wind.SpeedKnots, windFrom = wind.FromDeg;
            var target = Course.Marks[next].Point;
            double bearing = GeoMath.BearingDeg(position, target);
            bool stopped = entrant.StopsFor is { } stop && elapsed >= stop.After && elapsed < stop.After + stop.Duration;

            double heading, speed;
            if (stopped)
            {
                // Hove-to for repairs: drifting slowly downwind.
                heading = GeoMath.NormalizeDeg(windFrom + 180);
                speed = 0.4 + 0.03 * windKn;
            }
            else
            {
                form = System.Math.Clamp(form + 0.02 * (random.NextDouble() - 0.5), 0.9, 1.0);
                heading = Turn(lastHeading, Steer(bearing, windFrom, windKn, ref side), windFrom, windKn);
                speed = BoatSpeed(entrant, windKn, heading - windFrom, form);
            }

            var end = GeoMath.Destination(position, heading, speed * StepSeconds / 3600.0);
            bool tacked = false;
            if (!stopped && System.Math.Abs(GeoMath.AngleDiff(heading, lastHeading)) > MaxTurnPerStepDeg)
                tacked = TackWithinStep(position, lastHeading, heading, windFrom, windKn, entrant, form, random.NextDouble(), ref end);
            if (!tacked && !IsAllowed(position, end))
            {
                (heading, end) = AvoidObstacle(position, bearing, windFrom, windKn, entrant, form, ref speed, stopped);
            }

            lastHeading = heading;
            if (tacked)
            {
                // The fix reports the course and speed over the ground since the last one, as a tracker would.
                heading = GeoMath.BearingDeg(position, end);
                speed = GeoMath.DistanceNm(position, end) * 3600.0 / StepSeconds;
            }
            double legNm = GeoMath.DistanceNm(position, end);
            long legEnd = t + StepSeconds;

            // Mark rounding: the closest approach of the leg to the mark.
            var mark = Course.Marks[next];
            double approach = ClosestApproach(position, heading, legNm, mark.Point, out double alongNm);
            if (approach <= mark.RadiusNm)
            {
                if (next == Course.Marks.Length - 1)
                {
                    var finishPoint = GeoMath.Destination(position, heading, alongNm);
                    long finishTime = t + (long)System.Math.Round(StepSeconds * (legNm > 0 ? alongNm / legNm : 0));
                    finishTime = System.Math.Max(finishTime, t + 1);
                    points.Add(new TrackPoint(finishTime, finishPoint.Latitude, finishPoint.Longitude, (float)heading,
                        (float)speed, 0, (float)speed, Arrived, (float)alongNm));
                    return new BoatTrack { Entrant = entrant, Points = points, ArrivalTime = finishTime };
                }
                next++;
            }

            double newDtf = Course.DistanceToFinishNm(end, next);
            double vmg = speed * System.Math.Cos(GeoMath.AngleDiff(heading, GeoMath.BearingDeg(end, Course.Marks[next].Point)) * GeoMath.DegToRad);
            position = end;
            points.Add(new TrackPoint(legEnd, end.Latitude, end.Longitude, (float)heading, (float)speed, (float)newDtf,
                (float)vmg, stopped ? Stopped : Racing, (float)legNm));
        }
        return new BoatTrack { Entrant = entrant, Points = points };
    }

    private static double BoatSpeed(Entrant entrant, double windKn, double trueWindAngle, double form) =>
        Polar.Speed(windKn, trueWindAngle) * entrant.Skill * form;

    /// <summary>Heading for the mark, or the best VMG angle on the favoured tack or gybe when the mark is too close to the wind.</summary>
    private static double Steer(double bearing, double windFrom, double windKn, ref int side)
    {
        var (upwind, downwind) = Polar.VmgAngles(windKn);
        double offWind = GeoMath.AngleDiff(bearing, windFrom); // + : mark to the right of the wind
        double abs = System.Math.Abs(offWind);
        if (abs >= upwind && abs <= downwind)
        {
            side = offWind >= 0 ? 1 : -1;
            return bearing;
        }
        // Change tack (or gybe) only once the mark lies well over on the other side.
        double sideOffset = abs < upwind ? offWind : GeoMath.AngleDiff(bearing, windFrom + 180) * -1;
        if (sideOffset * side < -TackHysteresisDeg) side = -side;
        double angle = abs < upwind ? upwind : downwind;
        return GeoMath.NormalizeDeg(windFrom + side * angle);
    }

    /// <summary>
    /// From <paramref name="last"/> towards <paramref name="wanted"/> by at most <see cref="MaxTurnPerStepDeg"/>,
    /// unless the heading on the way would point the boat into the wind: a tack goes through at once.
    /// </summary>
    internal static double Turn(double last, double wanted, double windFrom, double windKn)
    {
        double change = GeoMath.AngleDiff(wanted, last);
        if (System.Math.Abs(change) <= MaxTurnPerStepDeg)
            return wanted;
        double limited = GeoMath.NormalizeDeg(last + System.Math.Sign(change) * MaxTurnPerStepDeg);
        double upwind = Polar.VmgAngles(windKn).Upwind;
        return System.Math.Abs(GeoMath.AngleDiff(limited, windFrom)) < upwind ? wanted : limited;
    }

    /// <summary>
    /// A tack falls somewhere within the step (<paramref name="moment"/>, 0..1, chooses where between 30 and 70 %
    /// of it), not on a fix: the boat sails the first part on its old heading and the rest on the new one, so that
    /// the line between the fixes cuts the corner as a tracker's does. False, and <paramref name="end"/> kept, when
    /// either part would leave the sea.
    /// </summary>
    private bool TackWithinStep(GeoPoint position, double oldHeading, double newHeading, double windFrom, double windKn,
        Entrant entrant, double form, double moment, ref GeoPoint end)
    {
        double share = 0.3 + 0.4 * moment;
        double hours = StepSeconds / 3600.0;
        var tack = GeoMath.Destination(position, oldHeading, BoatSpeed(entrant, windKn, oldHeading - windFrom, form) * share * hours);
        var after = GeoMath.Destination(tack, newHeading, BoatSpeed(entrant, windKn, newHeading - windFrom, form) * (1 - share) * hours);
        if (!IsAllowed(position, tack) || !IsAllowed(tack, after) || !IsAllowed(position, after))
            return false;
        end = after;
        return true;
    }

    private bool IsAllowed(GeoPoint from, GeoPoint to) =>
        Course.IsNorthOfIceLimit(to) && _land.IsLegAtSea(from, to);

    /// <summary>The best-VMG heading among those whose leg stays at sea and north of the ice.</summary>
    private (double Heading, GeoPoint End) AvoidObstacle(GeoPoint position, double bearing, double windFrom, double windKn,
        Entrant entrant, double form, ref double speed, bool stopped)
    {
        double bestScore = double.NegativeInfinity, bestHeading = bearing, bestSpeed = 0;
        GeoPoint bestEnd = position;
        for (int k = 0; k < 72; k++)
        {
            double heading = GeoMath.NormalizeDeg(bearing + 5 * k);
            double s = stopped ? speed : BoatSpeed(entrant, windKn, heading - windFrom, form);
            if (s < 0.5) s = 0.5; // even in irons a boat can motor-sail clear of danger slowly
            var end = GeoMath.Destination(position, heading, s * StepSeconds / 3600.0);
            if (!IsAllowed(position, end)) continue;
            double score = s * System.Math.Cos(GeoMath.AngleDiff(heading, bearing) * GeoMath.DegToRad);
            if (score > bestScore) { bestScore = score; bestHeading = heading; bestEnd = end; bestSpeed = s; }
        }
        if (double.IsNegativeInfinity(bestScore)) { speed = 0; return (bearing, position); }
        speed = bestSpeed;
        return (bestHeading, bestEnd);
    }

    /// <summary>Smallest distance from mark to the leg of length legNm from p on heading, and how far along it that is.</summary>
    private static double ClosestApproach(GeoPoint p, double heading, double legNm, GeoPoint mark, out double alongNm)
    {
        double best = GeoMath.DistanceNm(p, mark);
        alongNm = 0;
        const int samples = 20;
        for (int i = 1; i <= samples; i++)
        {
            double along = legNm * i / samples;
            double d = GeoMath.DistanceNm(GeoMath.Destination(p, heading, along), mark);
            if (d < best) { best = d; alongNm = along; }
        }
        return best;
    }
}
