/*
 * Exports a small hand-made race and reads the result back with XDocument or by splitting lines,
 * so escaping, number format and order are checked from the outside. Race builds the store that
 * most tests share, with Anna and Bo as the actors matched to it by id. Each export takes a
 * cut-off time, and the tests move it to show which fixes and tables are included. One test also
 * writes real files through CardExport into a temporary folder.
 */
using System.Globalization;
using System.Xml.Linq;
using Orivane.Data;
using DataActor = Orivane.Data.Actor;

namespace Orivane.Tests.Data;

/// <summary>The tracks written as GPX and KML and the ranking tables as CSV, read back by a reader of their own.</summary>
public sealed class ExportTests
{
    private const long T0 = 1_479_042_000; // 2016-11-13T13:00:00Z
    private const long Half = 1800;

    /// <summary>
    /// The name carries characters that XML must escape and the team an accented letter, so a
    /// parsed name that matches proves both survive.
    /// </summary>
    private static readonly DataActor Anna = new() { id = 4, name = "Anna <Reef> & Co", team = "Noroît", color = "#e6194b" };
    /// <summary>
    /// An empty team must leave no " - " after the name, and the colour cannot be parsed, which
    /// exercises the fallback.
    /// </summary>
    private static readonly DataActor Bo = new() { id = 7, name = "Bo", team = "", color = "bad" };

    /// <summary>
    /// Anna: a fix at T0, a missing (0, 0) fix, a fix past 180° given unwrapped, then one after the cut. Bo: a
    /// single fix. Rankings at T0 and T0 + 1 h, Bo unranked at the second.
    /// </summary>
    private static RaceStore Race()
    {
        // The store is keyed by the id as text, so "4" and "7" have to match the ids of Anna and
        // Bo.
        var store = new RaceStore();
        ActorDataInfo<PositionData> anna = store.PositionsOf("4");
        // Longitude comes first in PositionData, whereas GPX results below are listed latitude
        // first.
        anna.AddDataAtTimestamp(T0, new PositionData(-9.5f, 38.5f));
        anna.AddDataAtTimestamp(T0 + Half, new PositionData(0f, 0f));
        // 190.25 - 360 = -169.75, the longitude expected in both formats.
        anna.AddDataAtTimestamp(T0 + 2 * Half, new PositionData(190.25f, -40f));
        anna.AddDataAtTimestamp(T0 + 3 * Half, new PositionData(-10f, 37f));
        store.PositionsOf("7").AddDataAtTimestamp(T0 + Half, new PositionData(-9f, 38f));
        store.RankingsOf("4").AddDataAtTimestamp(T0, new RankingData { rank = 2, dtf = 100.5f, speed = 12.25f, heading = 227, status = 2, timestamp = T0 });
        // A heading of 400 is outside the circle and comes out as an empty CSV field.
        store.RankingsOf("7").AddDataAtTimestamp(T0, new RankingData { rank = 1, dtf = 99f, speed = 13f, heading = 400, status = 2, timestamp = T0 });
        store.RankingsOf("4").AddDataAtTimestamp(T0 + 2 * Half, new RankingData { rank = 1, dtf = 80f, timestamp = T0 + 2 * Half });
        // Rank 255 stands for unranked here: the CSV leaves the rank empty and puts the row last
        // in its table.
        store.RankingsOf("7").AddDataAtTimestamp(T0 + 2 * Half, new RankingData { rank = 255, status = 7, timestamp = T0 + 2 * Half });
        return store;
    }

    /// <summary>
    /// Element lookups are qualified with these, so an export in another namespace would yield no
    /// elements and fail the tests.
    /// </summary>
    private static readonly XNamespace Gpx = "http://www.topografix.com/GPX/1/1";
    private static readonly XNamespace Kml = "http://www.opengis.net/kml/2.2";

    [Fact]
    public void The_gpx_holds_one_track_per_boat_with_every_valid_fix_in_order_and_its_time()
    {
        // The cut-off includes a fix at exactly that time, so the one at T0 + 2 * Half stays and
        // the next is dropped.
        XDocument read = XDocument.Parse(TrackExport.Text(TrackExport.ToGpx(Race(), [Anna, Bo], T0 + 2 * Half, "ORIVANE 2016")));

        Assert.Equal("1.1", read.Root!.Attribute("version")!.Value);
        XElement[] tracks = read.Root.Elements(Gpx + "trk").ToArray();
        Assert.Equal(["Anna <Reef> & Co - Noroît", "Bo"], tracks.Select(t => t.Element(Gpx + "name")!.Value));
        var points = tracks.Select(t => t.Descendants(Gpx + "trkpt").Select(p => (
            lat: double.Parse(p.Attribute("lat")!.Value, CultureInfo.InvariantCulture),
            lon: double.Parse(p.Attribute("lon")!.Value, CultureInfo.InvariantCulture),
            time: DateTime.Parse(p.Element(Gpx + "time")!.Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal))).ToArray()).ToArray();
        // The missing fix is absent, the unwrapped longitude comes back within ±180, the fix after the cut is absent.
        Assert.Equal([(38.5, -9.5, Utc(T0)), (-40.0, -169.75, Utc(T0 + 2 * Half))], points[0]);
        Assert.Equal([(38.0, -9.0, Utc(T0 + Half))], points[1]);
    }

    [Fact]
    public void The_card_writes_one_boats_track_as_gpx_and_kml_named_after_it_and_says_so_when_it_cannot()
    {
        string folder = Directory.CreateTempSubdirectory("orivane-card-").FullName;
        try
        {
            // The range up to T0 + Half also covers Anna's missing fix, yet a single point is
            // expected. A null result would fail here at once.
            var (gpx, kml) = Orivane.Actors.CardExport.Write(Anna, Race(), T0 + Half, "ORIVANE 2016", folder)!.Value;

            // Spaces and angle brackets each become one dash without being merged, while the
            // ampersand and the accented letter stay.
            Assert.StartsWith("orivane-Anna--Reef--&-Co---Noroît-", Path.GetFileName(gpx));
            XElement track = Assert.Single(XDocument.Load(gpx).Root!.Elements(Gpx + "trk"));
            Assert.Equal([Utc(T0)], track.Descendants(Gpx + "trkpt").Select(p => DateTime.Parse(p.Element(Gpx + "time")!.Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal)));
            Assert.Single(XDocument.Load(kml).Descendants(Kml + "LineString"));

            using var log = Orivane.Engine.Log.Capture();
            // The subfolder does not exist, so writing fails; the caller gets null and a log
            // message instead of an exception.
            Assert.Null(Orivane.Actors.CardExport.Write(Anna, Race(), T0, "ORIVANE 2016", Path.Combine(folder, "missing")));
            Assert.Contains(log.Messages, m => m.Text.StartsWith("The track of Anna <Reef> & Co - Noroît could not be written", StringComparison.Ordinal));
        }
        finally
        {
            // Runs after a failed assertion too, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_kml_draws_one_line_per_boat_in_its_colour_through_the_same_fixes()
    {
        XDocument read = XDocument.Parse(TrackExport.Text(TrackExport.ToKml(Race(), [Anna, Bo], T0 + 3 * Half, "ORIVANE 2016")));

        XElement[] marks = read.Descendants(Kml + "Placemark").ToArray();
        // Bo has a single fix and still gets a placemark of his own.
        Assert.Equal(["Anna <Reef> & Co - Noroît", "Bo"], marks.Select(m => m.Element(Kml + "name")!.Value));
        // KML colours are alpha, blue, green, red; an unreadable colour is white.
        Assert.Equal(["ff4b19e6", "ffffffff"], marks.Select(m => m.Descendants(Kml + "color").Single().Value));
        string[] coordinates = marks[0].Descendants(Kml + "coordinates").Single().Value.Split(' ');
        // Coordinates are longitude, latitude, altitude. This later cut-off lets in the third fix,
        // and the missing one is skipped rather than drawn as a detour through (0, 0).
        Assert.Equal(["-9.5,38.5,0", "-169.75,-40,0", "-10,37,0"], coordinates);
    }

    [Fact]
    public void Before_any_fix_a_track_is_empty_and_a_boat_without_positions_still_named()
    {
        var stranger = new DataActor { id = 99, name = "Nobody" };
        // One second before the first fix. The stranger has neither a team nor an entry in the
        // store, and both actors must still get a named track.
        XDocument read = XDocument.Parse(TrackExport.Text(TrackExport.ToGpx(Race(), [Anna, stranger], T0 - 1, "R")));
        Assert.Equal(["Anna <Reef> & Co - Noroît", "Nobody"], read.Descendants(Gpx + "trk").Select(t => t.Element(Gpx + "name")!.Value));
        Assert.Empty(read.Descendants(Gpx + "trkpt"));
    }

    [Fact]
    public void The_ranking_csv_lists_each_table_by_rank_with_missing_values_empty()
    {
        string[] lines = RankingExport.ToCsv(Race(), [Anna, Bo], T0 + 2 * Half).TrimEnd('\n').Split('\n');

        Assert.Equal(RankingExport.Header, lines[0]);
        // Rows go by time, then rank. The eighth column is the gap to the leader: 100.5 - 99 = 1.5
        // for Anna, 0 for the leader himself. Values left at zero in the data, such as her later
        // speed, are written as empty fields.
        Assert.Equal(
        [
            "2016-11-13T13:00:00Z,1,7,Bo,,2,99,0,13,,,,,,,",
            "2016-11-13T13:00:00Z,2,4,Anna <Reef> & Co,Noroît,2,100.5,1.5,12.25,227,,,,,,",
            "2016-11-13T14:00:00Z,1,4,Anna <Reef> & Co,Noroît,,80,0,,,,,,,,",
            "2016-11-13T14:00:00Z,,7,Bo,,7,,,,,,,,,,",
        ], lines[1..]);
        // The header and the two rows of T0; the table an hour later is past the cut-off.
        Assert.Equal(3, RankingExport.ToCsv(Race(), [Anna, Bo], T0).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_name_with_a_separator_or_a_quote_is_quoted()
    {
        var store = new RaceStore();
        store.RankingsOf("1").AddDataAtTimestamp(T0, new RankingData { rank = 1, timestamp = T0 });
        // Index 1 is the first row after the header. The comma forces quotes around the name and
        // each inner quote is doubled, while the plain team stays bare.
        string row = RankingExport.ToCsv(store, [new DataActor { id = 1, name = "Le \"Fou\", dit", team = "A" }], T0).Split('\n')[1];
        Assert.StartsWith("2016-11-13T13:00:00Z,1,1,\"Le \"\"Fou\"\", dit\",A,", row);
    }

    private static DateTime Utc(long t) => DateTime.UnixEpoch.AddSeconds(t);
}
