/*
 * Builds the complete folder of static files for one race from a seed and a few options. Generate
 * checks the options, sails the whole fleet in memory, then passes the finished race to private
 * writers for positions, wind, pictures, sounds and liveries. They share one FolderWriter, whose
 * counters end up in the returned report. The FilesIndex is filled along the way by the position
 * and wind writers and the arrival loop, so it has to be serialized after them.
 */
using System.Diagnostics;
using Orivane.RaceServer.Formats;
using Orivane.RaceServer.Geo;
using Orivane.RaceServer.Simulation;

namespace Orivane.RaceServer.Generation;

/// <summary>
/// Nothing is checked here: Generate rejects values out of range before it creates a file.
/// </summary>
internal sealed record GeneratorOptions
{
    /// <summary>
    /// Feeds the simulation, the media list, the pictures and the sounds, so changing it changes
    /// them together.
    /// </summary>
    public int Seed { get; init; } = 2016;
    public int Boats { get; init; } = 24;
    /// <summary>Cut the race after this many days; null sails it to the last arrival.</summary>
    public int? Days { get; init; }
    /// <summary>Wind grid spacing, degrees.</summary>
    public double WindResolution { get; init; } = 1;
    /// <summary>The base URL written into the absolute links of the configuration and the media list.</summary>
    public string PublicUrl { get; init; } = "http://127.0.0.1:8080/";
}

/// <summary>
/// Files and Bytes count writes, so a path written twice would count twice. Race stays available
/// for callers that need the simulation itself.
/// </summary>
internal sealed record GenerationReport(TimeSpan Elapsed, int Files, long Bytes, RaceSimulation Race);

/// <summary>Writes a whole race as the static files a tracking server publishes.</summary>
internal static class RaceGenerator
{
    /// <summary>Bump whenever the generated race changes, so that cached races are made again.</summary>
    public const int Version = 5;

    // Shares of the generation's time: sailing the fleet, then the position files, then the wind files.
    private const double SailingShare = 0.7;
    /// <summary>
    /// The wind files get what is left: 1 - 0.7 - 0.15 = 0.15.
    /// </summary>
    private const double PositionsShare = 0.15;

    /// <summary>
    /// Files of the same name in outDir are overwritten, but nothing is deleted, so files of an
    /// earlier, longer race would remain beside the new ones.
    /// </summary>
    public static GenerationReport Generate(string outDir, GeneratorOptions options, GenerationProgress? progress = null)
    {
        if (options.Boats is < 1 or > 60000) throw new ArgumentOutOfRangeException(nameof(options), "boats must be 1..60000");
        // A null Days does not match the pattern and passes, which leaves the race uncut.
        if (options.Days is < 1) throw new ArgumentOutOfRangeException(nameof(options), "days must be at least 1");
        if (options.WindResolution is < 0.5 or > 30) throw new ArgumentOutOfRangeException(nameof(options), "wind resolution must be 0.5..30 degrees");
        string publicUrl = options.PublicUrl.EndsWith('/') ? options.PublicUrl : options.PublicUrl + "/";
        var clock = Stopwatch.StartNew();
        var writer = new FolderWriter(outDir);

        // Counted with Interlocked, so no increment is lost if the simulation calls back from
        // several threads. With 24 boats, the 12th call reports 0.7 * 12 / 24 = 0.35.
        int sailed = 0;
        var race = RaceSimulation.Run(options.Seed, options.Boats, options.Days, LandMask.World,
            () => progress?.Report(SailingShare * Interlocked.Increment(ref sailed) / options.Boats));
        var blockTimes = Rankings.BlockTimes(race.StartTime, race.LastFixTime);
        // The race ends at its last block time, which decides the wind days and the published end.
        // The indexer throws if there are no blocks.
        long endTime = blockTimes[^1];

        var index = new FilesIndex { file_config = RaceLayout.ConfigFile };
        // Maps the writer's own 0..1 onto the overall 0.7..0.85; the wind writer below continues
        // from 0.85 to 1.
        WritePositions(writer, race, blockTimes, index, share => progress?.Report(SailingShare + PositionsShare * share));
        WriteWind(writer, race, endTime, options.WindResolution, index,
            share => progress?.Report(SailingShare + PositionsShare + (1 - SailingShare - PositionsShare) * share));
        // Boats without an arrival time get no status entry; the others are listed from first to
        // last arrival.
        foreach (var track in race.Tracks.Where(t => t.ArrivalTime.HasValue).OrderBy(t => t.ArrivalTime))
            index.status.Add(new ArrivalStatus { time_status = Json.Iso(track.ArrivalTime!.Value), actor_id = track.Entrant.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), status = "ARV" });

        writer.Write(RaceLayout.ConfigFolder + RaceLayout.ConfigFile, Json.Serialize(ConfigDocuments.Config(race, endTime, publicUrl)));
        writer.Write(RaceLayout.ConfigFolder + RaceLayout.MediaListFile, Json.Serialize(MediaDocuments.Build(race, options.Seed, publicUrl)));
        writer.Write(RaceLayout.TeamFolder + RaceLayout.TeamName + ".json", Json.Serialize(ConfigDocuments.Team(race)));
        WritePictures(writer, race, options.Seed);
        WriteSounds(writer, options.Seed);
        WriteLiveries(writer, race);
        writer.Write(RaceLayout.FilesIndex, Json.Serialize(index));
        // Written last, so an exception in an earlier step leaves this run without an info file.
        // It records the normalized URL, with its closing slash, rather than the option as given.
        writer.Write(RaceLayout.InfoFile, Json.Serialize(new GeneratedRaceInfo
        {
            generator_version = Version,
            seed = options.Seed,
            boats = options.Boats,
            days = options.Days,
            public_url = publicUrl,
            start_time = race.StartTime,
            end_time = endTime,
        }));
        return new GenerationReport(clock.Elapsed, writer.Files, writer.Bytes, race);
    }

    /// <summary>
    /// Groups the block times by UTC day and writes one file per day. GroupBy keeps the order of
    /// first appearance, so the index lists the days in the order of blockTimes.
    /// </summary>
    private static void WritePositions(FolderWriter writer, RaceSimulation race, List<long> blockTimes, FilesIndex index, Action<double> done)
    {
        var rankings = new Rankings(race);
        var days = blockTimes.GroupBy(RaceFiles.Day).ToList();
        for (int i = 0; i < days.Count; i++)
        {
            string name = RaceFiles.PositionFile(days[i].Key);
            writer.Write(RaceLayout.PositionFolder + name, PositionFileWriter.Build(days[i].Select(rankings.Block).ToList()));
            index.files_data.Add(name);
            // The 1.0 forces a floating-point division; whole numbers would report 0 until the
            // last day.
            done((i + 1.0) / days.Count);
        }
    }

    /// <summary>
    /// Covers each day from the one of AvailableUtc to the day after the race ends, both included.
    /// If those are the 1st and the 4th, count is 4 - 1 + 1 = 4 files.
    /// </summary>
    private static void WriteWind(FolderWriter writer, RaceSimulation race, long endTime, double resolution, FilesIndex index, Action<double> done)
    {
        var first = RaceFiles.Day(RaceSimulation.ToUnix(RaceSimulation.AvailableUtc));
        var last = RaceFiles.Day(endTime).AddDays(1);
        double count = last.DayNumber - first.DayNumber + 1;
        for (var day = first; day <= last; day = day.AddDays(1))
        {
            string name = RaceFiles.WindFile(day);
            writer.Write(RaceLayout.WindFolder + name, WindFiles.Build(race.Wind, day, resolution));
            index.files_wind.Add(name);
            done((day.DayNumber - first.DayNumber + 1) / count);
        }
    }

    private static void WritePictures(FolderWriter writer, RaceSimulation race, int seed)
    {
        string stream = RaceLayout.StreamFolder;
        // Only the first DistinctLooks boats get a photo of their own, which bounds the number of
        // images in a large fleet.
        foreach (var track in race.Tracks.Take(Fleet.DistinctLooks))
            writer.Write(stream + ConfigDocuments.PhotoPath(track.Entrant.Id), Pictures.SkipperPhoto(track.Entrant.Color, seed + track.Entrant.Id));
        foreach (string nationality in race.Tracks.Select(t => t.Entrant.Nationality).Distinct())
            writer.Write(stream + ConfigDocuments.FlagPath(nationality), Pictures.Flag(nationality));
        writer.Write(stream + "img/sponsor/logo.png", Pictures.SponsorLogo());
        for (int i = 1; i <= MediaDocuments.PhotoCount; i++)
            writer.Write(stream + MediaDocuments.PhotoPath(i), Pictures.SeaPhoto(seed * 100 + i));
        // The media list's sound clips are written here too; the offset of 500 gives them other
        // seeds than the ambience packages.
        for (int i = 1; i <= MediaDocuments.SoundCount; i++)
            writer.Write(stream + MediaDocuments.SoundPath(i), Sounds.Sea(i, seed + 500 + i));
        for (int i = 1; i <= MediaDocuments.VideoCount; i++)
            writer.Write(stream + MediaDocuments.VideoPath(i), MediaDocuments.VideoPage(i));
    }

    /// <summary>
    /// Each package is a zip named without extension that holds its WAV clips. The seed offsets (0
    /// to 3, 11 to 13, 21 to 22, 30 to 33) do not overlap, so no two clips start from the same
    /// noise.
    /// </summary>
    private static void WriteSounds(FolderWriter writer, int seed)
    {
        void Package(string name, params (string, byte[])[] clips) =>
            writer.Write(RaceLayout.SoundPackages + "/" + name, Packages.Zip(clips));
        for (int level = 0; level <= 3; level++) Package("mer" + level, ("mer" + level + ".wav", Sounds.Sea(level, seed + level)));
        for (int level = 1; level <= 3; level++) Package("vent" + level, ("vent" + level + ".wav", Sounds.Wind(level, seed + 10 + level)));
        for (int level = 1; level <= 2; level++) Package("pluie" + level, ("pluie" + level + ".wav", Sounds.Rain(level, seed + 20 + level)));
        Package("splash", Enumerable.Range(0, 4).Select(i => ("splash" + i + ".wav", Sounds.Splash(i, seed + 30 + i))).ToArray());
    }

    private static void WriteLiveries(FolderWriter writer, RaceSimulation race)
    {
        // Boats that share a texture share one livery, taken from the first of them; the default
        // livery is added after these.
        var liveries = race.Tracks.Select(t => t.Entrant).DistinctBy(e => e.BoatTexture).Select(Liveries.Of).Append(Liveries.Default());
        foreach (var (entryName, image) in liveries)
            writer.Write(RaceLayout.LiveryPackages + "/" + Path.GetFileNameWithoutExtension(entryName), Packages.Zip([(entryName, image)]));
    }

    /// <summary>Writes files under the race folder, counting them.</summary>
    private sealed class FolderWriter(string root)
    {
        /// <summary>
        /// Plain counters without locking, so Write must be called from one thread at a time.
        /// </summary>
        public int Files { get; private set; }
        public long Bytes { get; private set; }

        public void Write(string relativePath, byte[] content)
        {
            // The path must be relative: Path.Combine drops the root when the second part is
            // rooted.
            string path = Path.Combine(root, relativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, content);
            Files++;
            Bytes += content.Length;
        }
    }
}
