using Orivane.Engine;
using Orivane.Maps.Land;

namespace Orivane.Tests.Maps.Land;

public class LandFieldTests
{
    private const int Width = 1024;
    private const int Height = 512;

    private static readonly Lazy<(bool[] land, Texture2D field)> World = new(() =>
    {
        var land = LandField.Rasterize(LandData.Load(LandScale.Medium50m), Width, Height);
        return (land, LandField.BuildTexture(land, Width, Height));
    });

    private static Color32 At(float latitude, float longitude) => World.Value.field.GetPixel(
        (int)((longitude + 180f) / 360f * Width), (int)((latitude + 90f) / 180f * Height));

    private static float SeaKm(Color32 c) => c.g / 255f * (c.g / 255f) * LandField.SeaRangeKm;

    [Theory]
    [InlineData(24f, 10f, true)]     // the Sahara
    [InlineData(-80f, 60f, true)]    // Antarctica, closed to the pole
    [InlineData(-85f, -150f, true)]
    [InlineData(0f, -140f, false)]   // the Pacific
    [InlineData(41.8f, 50.5f, false)] // the Caspian, a hole in Eurasia
    public void Texel_centres_on_land_are_land(float latitude, float longitude, bool isLand)
    {
        var (land, _) = World.Value;
        var c = (int)((longitude + 180f) / 360f * Width);
        var r = (int)((latitude + 90f) / 180f * Height);

        Assert.Equal(isLand, land[r * Width + c]);
        Assert.Equal(isLand, At(latitude, longitude).r > 128);
    }

    [Fact]
    public void Distances_to_the_coast_are_on_the_sphere_and_wrap_across_180()
    {
        // Point Nemo is about 2,700 km from land: beyond the sea channel's range.
        Assert.Equal(255, At(-48.9f, -123.4f).g);
        // Off Lisbon the open Atlantic begins within a few hundred kilometres.
        Assert.InRange(SeaKm(At(38.7f, -12f)), 150, 350);
        // Either side of 180° in the open Pacific south of Fiji the sea is as far from land.
        Assert.InRange(SeaKm(At(-30f, 179.7f)) - SeaKm(At(-30f, -179.7f)), -40, 40);
    }

    [Fact]
    public void The_wind_comes_over_most_land_to_the_western_sahara_and_least_to_the_brazilian_coast()
    {
        // Alpha is the square root of the fetch's share of its range: above 200 is over 3,000 km, below 100 under 800.
        Assert.True(At(22f, -12f).a > 200);
        Assert.True(At(-12f, -39f).a < 100);
    }

    [Fact]
    public void A_cached_field_comes_back_texel_for_texel_and_a_damaged_one_is_built_again()
    {
        var folder = Directory.CreateTempSubdirectory("orivane-field-").FullName;
        try
        {
            var source = LandData.ReadFile(LandScale.Coarse110m)!;
            var builds = 0;
            Texture2D Build()
            {
                builds++;
                return LandField.BuildTexture(LandField.Rasterize(LandData.Read(source), 256, 128), 256, 128);
            }

            var first = LandFieldCache.LoadOrBuild(source, 256, 128, folder, Build);
            var second = LandFieldCache.LoadOrBuild(source, 256, 128, folder, Build);
            Assert.Equal(1, builds);
            Assert.True(first.texels.SequenceEqual(second.texels));

            File.WriteAllBytes(Path.Combine(folder, LandFieldCache.FileName(source, 256, 128)), [1, 2, 3]);
            using var log = Log.Capture();
            var rebuilt = LandFieldCache.LoadOrBuild(source, 256, 128, folder, Build);
            Assert.Equal(2, builds);
            Assert.True(first.texels.SequenceEqual(rebuilt.texels));
            Assert.Contains(log.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains("built again"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
