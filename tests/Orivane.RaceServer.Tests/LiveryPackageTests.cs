/*
 * Opens the livery packages of the shared generated race as zip files and checks the image inside
 * against the race configuration: its name, its size and the colour of one hull pixel.
 */
using System.IO.Compression;
using Orivane.RaceServer.Generation;
using SkiaSharp;

namespace Orivane.RaceServer.Tests;

[Collection(nameof(SmallRace))]
public class LiveryPackageTests(SmallRace race)
{
    [Fact]
    public void Every_configured_livery_and_the_default_is_one_hull_image_of_its_name_in_its_boats_colour()
    {
        var config = Json.Deserialize<RaceConfig>(File.ReadAllBytes(Path.Combine(race.Folder, RaceLayout.ConfigFolder, RaceLayout.ConfigFile)));
        // Boats may share a texture; DistinctBy keeps the first boat of each, whose colour is then
        // the expected one. The default livery is appended by hand with its own colour, as it is
        // not taken from the boats.
        var liveries = config.actors.DistinctBy(a => a.boat_texture).Select(a => (a.boat_texture, a.color)).Append(("default", "#d9d9d9"));
        foreach (var (name, colour) in liveries)
        {
            using var zip = ZipFile.OpenRead(Path.Combine(race.Folder, RaceLayout.LiveryPackages, name));
            ZipArchiveEntry entry = Assert.Single(zip.Entries);
            Assert.Equal(name + ".png", entry.Name);
            var image = new MemoryStream();
            using (var stream = entry.Open()) stream.CopyTo(image);
            using var bitmap = SKBitmap.Decode(image.ToArray());
            Assert.Equal((Liveries.Width, Liveries.Height), (bitmap.Width, bitmap.Height));
            // Amidships just under the sheer strake, above the name band, the hull is its team's colour.
            Assert.Equal(SKColor.Parse(colour), bitmap.GetPixel(Liveries.Width / 2, 20));
        }
    }
}
