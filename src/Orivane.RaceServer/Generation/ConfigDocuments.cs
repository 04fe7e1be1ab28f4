/*
 * Builds the configuration and team objects of the sample race from a finished simulation. Config
 * turns each simulated track into an actor, adds two computed reference boats and fixed map
 * decorations, and fills in the texts and times. Team points at the first track's entrant by the
 * same id that Config gives that actor. Nothing is written to disk here and no state changes
 * between calls; positions leave as text, in strings of space-separated points.
 */
using System.Globalization;
using Orivane.RaceServer.Geo;
using Orivane.RaceServer.Simulation;

namespace Orivane.RaceServer.Generation;

/// <summary>The race configuration, team file and media list of the sample race.</summary>
internal static class ConfigDocuments
{
    public const int FirstGhostId = 60001;
    /// <summary>
    /// Order matters: Actor refers to these by position, "0" for boat type 2 and "1" for the
    /// others.
    /// </summary>
    public static readonly string[] Categories = ["Foilers", "Dérives droites"];

    /// <summary>
    /// The start and end times come from the arguments, but the welcome texts spell out the start
    /// date and hour, so a new start time means editing them too. The number of boats in them
    /// follows the tracks. The parts of the media address are joined without a separator and must
    /// bring their own slashes.
    /// </summary>
    public static RaceConfig Config(RaceSimulation race, long endTime, string publicUrl)
    {
        long available = RaceSimulation.ToUnix(RaceSimulation.AvailableUtc);
        int boats = race.Tracks.Count;
        return new RaceConfig
        {
            race = new RaceInfo
            {
                name = "ORIVANE 2016",
                available_time = Json.Iso(available),
                start_time = Json.Iso(race.StartTime),
                end_time = Json.Iso(endTime),
                start_longitude = -32, start_latitude = 47,
                end_longitude = 2, end_latitude = 24,
                background_color = "#0b2545", logo_color = "#ffffff",
            },
            options = new RaceOptions
            {
                notifyFrequency = 30,
                urlMedias = publicUrl + RaceLayout.ConfigFolder + RaceLayout.MediaListFile,
                nbDaysMedia = 2,
            },
            actors = race.Tracks.Select(t => Actor(t.Entrant)).ToList(),
            virtualities = Decorations(),
            message = new Bilingual
            {
                fr = $"Bienvenue sur ORIVANE 2016 ! Départ de Lisbonne le 13 novembre 2016 à 13h00 UTC : {boats} solitaires s'élancent pour un tour du monde à la voile, sans escale et sans assistance, par les trois caps.",
                en = $"Welcome to ORIVANE 2016! Start off Lisbon on 13 November 2016 at 13:00 UTC: {boats} solo sailors set off round the world, non-stop and unassisted, by the three great capes.",
            },
            ghosts =
            [
                Ghost(FirstGhostId, "RECORD", "#c0c0c0", race.StartTime, 74.1 * 86400, 0),
                Ghost(FirstGhostId + 1, "ORIVANE 2012", "#8fbcd4", race.StartTime, 80.6 * 86400, 0.12),
            ],
            categories = [.. Categories],
        };
    }

    /// <summary>
    /// Needs at least one track, since the team is tied to the first one.
    /// </summary>
    public static TeamFile Team(RaceSimulation race) => new()
    {
        rights = 2,
        actor_id = race.Tracks[0].Entrant.Id,
        logo = "img/sponsor/logo.png",
    };

    public static string PhotoPath(int id) => "img/skippers/" + id.ToString(CultureInfo.InvariantCulture) + ".png";
    public static string FlagPath(string nationality) => "img/flags/" + nationality + ".png";

    /// <summary>
    /// The id doubles as the start number. Photos repeat after Fleet.DistinctLooks entrants; taking
    /// 1 off before the remainder and adding it back keeps the numbers at 1 or more. With 8 looks,
    /// id 8 would use photo 8 and id 9 photo 1.
    /// </summary>
    private static ActorConfig Actor(Entrant e) => new()
    {
        id = e.Id,
        start_number = e.Id,
        name = e.Skipper,
        short_name = e.ShortName,
        team = e.Boat,
        color = e.Color,
        photo = PhotoPath((e.Id - 1) % Fleet.DistinctLooks + 1),
        nationality = e.Nationality,
        categories = e.BoatType == 2 ? "0" : "1",
        boat_texture = e.BoatTexture,
        boat_type = e.BoatType,
        visible = true,
    };

    /// <summary>A reference boat sailing the course's great circles at a steady average, a little faster in the south when swing is set.</summary>
    private static GhostConfig Ghost(int id, string name, string color, long start, double durationSeconds, double swing)
    {
        // Running distance in nautical miles from the start to each route point, so a distance
        // sailed can be matched to a leg. The route must have at least two points.
        var route = Course.RoutePoints(20);
        var cumulative = new double[route.Count];
        for (int i = 1; i < route.Count; i++) cumulative[i] = cumulative[i - 1] + GeoMath.DistanceNm(route[i - 1], route[i]);
        double total = cumulative[^1];
        var points = new List<string>();
        // Kept between steps rather than searched afresh: the distance sailed never falls while
        // swing is between −1 and 1. The loop below stops at the last leg, so segment + 1 stays a
        // valid index.
        int segment = 0;
        // Points fall on a six-hour grid from the start. For 74.1 days that makes 297 points, the
        // last at exactly 74 days.
        for (double t = 0; t <= durationSeconds; t += 6 * 3600)
        {
            double f = t / durationSeconds;
            // The sine term shifts progress without moving the start, middle or end. Speed
            // relative to the average is 1 − swing × cos(2πf): with 0.12 it runs from 0.88 at both
            // ends to 1.12 halfway. A quarter of the way through the time, the boat has covered
            // about 23.1% of the course instead of 25%.
            double along = total * System.Math.Clamp(f - swing / (2 * System.Math.PI) * System.Math.Sin(2 * System.Math.PI * f), 0, 1);
            while (segment < route.Count - 2 && cumulative[segment + 1] < along) segment++;
            // Two equal route points make a leg of length 0; the check below then takes the leg's
            // start instead of dividing by zero.
            double legLength = cumulative[segment + 1] - cumulative[segment];
            var p = GeoMath.Intermediate(route[segment], route[segment + 1], legLength > 0 ? (along - cumulative[segment]) / legLength : 0);
            // Time, longitude, latitude. The invariant culture keeps a point as the decimal mark,
            // as a decimal comma would clash with the separators.
            points.Add(string.Create(CultureInfo.InvariantCulture, $"{start + (long)t},{p.Longitude:F4},{p.Latitude:F4}"));
        }
        return new GhostConfig { id = id, short_name = name, color = color, points = string.Join(' ', points) };
    }

    private static Virtualities Decorations()
    {
        // Takes latitude before longitude, the reverse of the order in the point strings of the
        // lines below.
        static PlaceConfig Place(string fr, string en, double la, double lo, string color, int size) =>
            new() { name = new Bilingual { fr = fr, en = en }, la = (float)la, lo = (float)lo, color = color, size = size };
        return new Virtualities
        {
            grounds =
            [
                Place("Océan Atlantique Nord", "North Atlantic Ocean", 32, -45, "#9fc5e8", 40),
                Place("Océan Atlantique Sud", "South Atlantic Ocean", -22, -18, "#9fc5e8", 40),
                Place("Océan Indien", "Indian Ocean", -22, 78, "#9fc5e8", 40),
                Place("Océan Pacifique Sud", "South Pacific Ocean", -32, -128, "#9fc5e8", 40),
                Place("Océan Austral", "Southern Ocean", -60, 40, "#9fc5e8", 36),
                Place("Mer de Tasman", "Tasman Sea", -39, 160, "#9fc5e8", 28),
            ],
            places =
            [
                Place("Lisbonne", "Lisbon", 38.72, -9.14, "#ffffff", 16),
                Place("Cap de Bonne-Espérance", "Cape of Good Hope", -34.36, 18.47, "#ffd966", 18),
                Place("Cap Leeuwin", "Cape Leeuwin", -34.37, 115.14, "#ffd966", 18),
                Place("Cap Horn", "Cape Horn", -55.98, -67.27, "#ffd966", 18),
                Place("Le Cap", "Cape Town", -33.92, 18.42, "#ffffff", 14),
                Place("Hobart", "Hobart", -42.88, 147.33, "#ffffff", 14),
                Place("Ushuaia", "Ushuaia", -54.80, -68.30, "#ffffff", 14),
                Place("Îles Kerguelen", "Kerguelen Islands", -49.35, 70.22, "#ffffff", 14),
                Place("Îles du Cap-Vert", "Cape Verde Islands", 16.0, -24.0, "#ffffff", 14),
                Place("Îles Canaries", "Canary Islands", 28.3, -16.5, "#ffffff", 14),
                Place("Îles Malouines", "Falkland Islands", -51.7, -59.5, "#ffffff", 14),
            ],
            lines =
            [
                new LineConfig
                {
                    // Both lines write each point as longitude, latitude and a constant 0. The
                    // second holds just the start and the course marks, without the points in
                    // between that the reference boats follow.
                    name = "Zone d'exclusion des glaces",
                    color = "#ff4d4d",
                    points = string.Join(' ', Course.IceLimit.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Lon:F2},{p.Lat:F2},0"))),
                    type = 2,
                    percent_factor = 100,
                },
                new LineConfig
                {
                    name = "orthodromie",
                    color = "#ffffff99",
                    points = string.Join(' ', new[] { Course.Start }.Concat(Course.Marks.Select(m => m.Point))
                        .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Longitude:F2},{p.Latitude:F2},0"))),
                    type = 1,
                    percent_factor = 100,
                },
            ],
        };
    }
}
