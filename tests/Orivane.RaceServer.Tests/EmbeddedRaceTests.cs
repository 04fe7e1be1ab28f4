/*
 * Checks that a race is generated into a cache folder, found again there by later starts, and
 * served over HTTP on the local machine. Tests that need the server go through StartAsync and
 * dispose it before they end; those concerned only with the cache call EnsureGenerated directly.
 * xUnit builds a new instance of the class for each test, so each has its own temporary cache,
 * deleted by Dispose, and starts with no race in it.
 */
using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Serving;

namespace Orivane.RaceServer.Tests;

public sealed class EmbeddedRaceTests : IDisposable
{
    private static readonly GeneratorOptions s_small = SmallRace.Options with { Days = 2, Boats = 3 };
    private readonly string _cache = Directory.CreateTempSubdirectory("orivane-cache-").FullName;

    public void Dispose() => Directory.Delete(_cache, recursive: true);

    [Fact]
    public async Task The_race_is_generated_once_into_the_cache_and_served_on_a_loopback_port()
    {
        string info;
        await using (var race = await EmbeddedRace.StartAsync(_cache, false, SystemClock.Instance, s_small))
        {
            Assert.StartsWith("http://127.0.0.1:", race.IndexBaseUrl, StringComparison.Ordinal);
            using var http = new HttpClient();
            var index = Json.Deserialize<FilesIndex>(await http.GetByteArrayAsync(race.IndexBaseUrl + RaceLayout.FilesIndex));
            Assert.NotEmpty(index.files_data);
            var config = await http.GetStringAsync(race.DataBaseUrl + RaceLayout.ConfigFolder + index.file_config + "?device=android");
            Assert.Contains(race.DataBaseUrl + RaceLayout.ConfigFolder + RaceLayout.MediaListFile, config, StringComparison.Ordinal);
            Assert.Equal(System.Net.HttpStatusCode.OK, (await http.GetAsync(race.MediaBaseUrl + RaceLayout.SoundPackages + "/splash")).StatusCode);
            info = Path.Combine(race.Folder, RaceLayout.InfoFile);
        }
        // The info file's write time tells whether the race was written again: it is noted between
        // the two starts, and must be unchanged after the second.
        var written = File.GetLastWriteTimeUtc(info);
        await using (var again = await EmbeddedRace.StartAsync(_cache, true, SystemClock.Instance, s_small))
            Assert.Equal(written, File.GetLastWriteTimeUtc(Path.Combine(again.Folder, RaceLayout.InfoFile)));
    }

    [Fact]
    public void A_race_of_another_generator_version_or_a_broken_one_is_generated_again_and_stale_ones_removed()
    {
        string stale = Path.Combine(_cache, "orivane2016-v0");
        // An empty folder under another version's name is enough to count as stale; generating the
        // current race must remove it.
        Directory.CreateDirectory(stale);
        string folder = EmbeddedRace.EnsureGenerated(_cache, s_small);
        Assert.False(Directory.Exists(stale));

        // Unparsable info must lead to a new race at the same path, readable again and the only
        // folder left in the cache.
        File.WriteAllText(Path.Combine(folder, RaceLayout.InfoFile), "{ not json");
        Assert.Equal(folder, EmbeddedRace.EnsureGenerated(_cache, s_small));
        Assert.Equal(RaceGenerator.Version, RaceFolder.ReadInfo(folder).generator_version);
        Assert.Single(Directory.GetDirectories(_cache));
    }

    // The loading bar reads the progress from the frame loop while another thread generates: it only grows, and
    // a race already in the cache reports no generation at all.
    [Fact]
    public async Task A_generation_reports_growing_progress_and_a_cached_race_none()
    {
        var progress = new GenerationProgress();
        var samples = new List<(bool generating, double fraction)>();
        var generation = Task.Run(() => EmbeddedRace.EnsureGenerated(_cache, s_small, progress));
        // Sampling without a pause gives many readings while the other thread works; the
        // assertions below need at least one strictly between 0 and 1.
        while (!generation.IsCompleted)
            samples.Add((progress.IsGenerating, progress.Fraction));
        await generation;

        Assert.Contains(samples, s => s.generating);
        Assert.All(samples, s => Assert.InRange(s.fraction, 0, 1));
        // Each sample is paired with the next, and equal neighbours pass: 0, 0.2, 0.2, 0.5 is
        // accepted, 0.2, 0.1 is not.
        Assert.True(samples.Zip(samples.Skip(1)).All(p => p.Second.fraction >= p.First.fraction), "the progress never goes back");
        Assert.Contains(samples, s => s.fraction is > 0 and < 1);
        Assert.Equal((false, 1.0), (progress.IsGenerating, progress.Fraction));

        var cached = new GenerationProgress();
        EmbeddedRace.EnsureGenerated(_cache, s_small, cached);
        // Fraction stays at 0 when the cache is used, unlike the 1 left by a finished generation,
        // so IsGenerating alone can't tell the two apart.
        Assert.Equal((false, 0.0), (cached.IsGenerating, cached.Fraction));
    }
}
