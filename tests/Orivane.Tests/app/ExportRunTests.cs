/*
 * Runs the command-line exports end to end: a test builds an AppOptions, awaits
 * ExportRun.RunAsync, then checks the returned code and the files on disk. The race server comes
 * from the shared SampleRace fixture. The folder belongs to one test, because xUnit makes a new
 * instance of the class for each test and disposes it afterwards.
 */
using System.Xml.Linq;
using Orivane.App;
using Orivane.Tests.Data.Cycle;

namespace Orivane.Tests.App;

/// <summary>The exports of the command line against a real race server, and against none.</summary>
[Collection(nameof(SampleRace))]
public sealed class ExportRunTests(SampleRace race) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orivane-exports-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the tests write that type out
    /// in full.
    /// </summary>
    private string File(string name) => Path.Combine(_folder, name);

    [Fact]
    public async Task Every_file_is_written_from_the_server_and_the_run_ends_with_0()
    {
        var options = new AppOptions { server = race.BaseUrl, exportGpx = File("t.gpx"), exportKml = File("t.kml"), exportRanking = File("r.csv") };

        Assert.Equal(0, await ExportRun.RunAsync(options));

        // LINQ to XML matches qualified names, so searching for a bare "trk" would find nothing.
        XNamespace gpx = "http://www.topografix.com/GPX/1/1";
        XElement[] tracks = XDocument.Load(File("t.gpx")).Descendants(gpx + "trk").ToArray();
        Assert.Equal(3, tracks.Length);
        Assert.All(tracks, t =>
        {
            // AdjustToUniversal keeps the result in UTC; without it, Parse would convert a time
            // with a zone to the machine's local time.
            DateTime[] times = t.Descendants(gpx + "time").Select(e => DateTime.Parse(e.Value, null, System.Globalization.DateTimeStyles.AdjustToUniversal)).ToArray();
            Assert.NotEmpty(times);
            Assert.Equal(times.Order(), times);
        });
        XNamespace kml = "http://www.opengis.net/kml/2.2";
        Assert.Equal(3, XDocument.Load(File("t.kml")).Descendants(kml + "LineString").Count());
        string[] csv = System.IO.File.ReadAllLines(File("r.csv"));
        Assert.True(csv.Length > 3);
    }

    [Fact]
    public async Task The_at_moment_cuts_every_track_there()
    {
        var full = new AppOptions { server = race.BaseUrl, exportGpx = File("all.gpx") };
        // Only the path and the moment differ from the full run, so a difference in the last time
        // comes from the cut.
        var cut = full with { exportGpx = File("cut.gpx"), at = new DateTime(2016, 11, 14, 0, 0, 0, DateTimeKind.Utc) };

        Assert.Equal(0, await ExportRun.RunAsync(full));
        Assert.Equal(0, await ExportRun.RunAsync(cut));

        XNamespace gpx = "http://www.topografix.com/GPX/1/1";
        // The first time element of the document is left out of the maximum. Max throws when no
        // other is left, so a file without track times fails the test.
        DateTime Last(string name) => XDocument.Load(File(name)).Descendants(gpx + "time").Skip(1)
            .Select(e => DateTime.Parse(e.Value, null, System.Globalization.DateTimeStyles.AdjustToUniversal)).Max();
        Assert.True(Last("cut.gpx") <= cut.at);
        // Shows that the race runs past the cut; otherwise the check above would hold even if the
        // moment were ignored.
        Assert.True(Last("all.gpx") > cut.at);
    }

    [Fact]
    public async Task A_server_that_cannot_be_read_ends_the_run_with_1_and_writes_nothing()
    {
        var options = new AppOptions { server = "http://127.0.0.1:9/", exportGpx = File("none.gpx") };

        Assert.Equal(1, await ExportRun.RunAsync(options));
        Assert.False(System.IO.File.Exists(File("none.gpx")));
    }
}
