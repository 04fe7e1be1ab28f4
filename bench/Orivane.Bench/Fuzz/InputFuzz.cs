/*
 * Feeds damaged input to the race data code and turns the result into an exit code: 0 if nothing
 * escaped or aborted, otherwise 1. Run generates a small race in a temporary folder, and its
 * position files and configuration become the seeds for FuzzPositions and then FuzzConfigurations.
 * Both work in batches, each on a fresh FuzzScene with its own log capture: mutate a seed, run it,
 * tally what happened. Each half draws its mutations from its own seeded Random, so a failing run
 * can be repeated with the same arguments.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.RaceServer.Generation;
using Json = Orivane.Engine.Json;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Timeline;

namespace Orivane.Bench.Fuzz;

/// <summary>
/// A console run, not a benchmark: mutated position files parsed with the clock listening, and mutated race
/// configurations read and applied step by step, on a headless host. Reports inputs, rate, how the parses ended,
/// exceptions that escaped and steps that aborted. Run: dotnet run -c Release --project bench/Orivane.Bench -- fuzz [positions] [configurations] [seed]
/// </summary>
public static class InputFuzz
{
    public static int Run(string[] args)
    {
        int positions = args.Length > 0 ? int.Parse(args[0]) : 1_000_000;
        int configurations = args.Length > 1 ? int.Parse(args[1]) : 100_000;
        int seed = args.Length > 2 ? int.Parse(args[2]) : 1;
        string folder = Directory.CreateTempSubdirectory("orivane-fuzz-").FullName;
        TextWriter standardError = Console.Error;
        try
        {
            RaceGenerator.Generate(folder, new GeneratorOptions { Seed = 11, Boats = 3, Days = 3, WindResolution = 10, PublicUrl = "http://race.invalid/" });
            // Sorted, because a directory listing has no promised order and the random index must
            // pick the same file for the same seed.
            byte[][] files = Directory.GetFiles(Path.Combine(folder, "carto/datas/positions")).Order().Select(File.ReadAllBytes).ToArray();
            string config = File.ReadAllText(Path.Combine(folder, "carto/datas/config/orivane2016.json"));
            // The log goes to a counter: a million files would otherwise spend the run writing to the terminal.
            Console.SetError(TextWriter.Null);
            // The writer saved above is passed as the report, since Console.Error now discards
            // what it gets.
            bool clean = FuzzPositions(new Random(seed), files, config, positions, standardError);
            // The &= operator does not short-circuit, so configurations are still fuzzed after the
            // position files have failed.
            clean &= FuzzConfigurations(new Random(seed + 1), config, configurations, standardError);
            return clean ? 0 : 1;
        }
        finally
        {
            Console.SetError(standardError);
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool FuzzPositions(Random rng, byte[][] seeds, string config, int count, TextWriter report)
    {
        var outcomes = new Dictionary<FileParseOutcome, int>();
        int escaped = 0, implausible = 0;
        var clock = Stopwatch.StartNew();
        // The outer loop only opens scenes; the inner one moves done on. A million files make 500
        // scenes of 2000 each.
        for (int done = 0; done < count;)
        {
            // A fresh store now and then: the samples of every file would otherwise pile up.
            using var scene = new FuzzScene(config);
            using LogCapture log = Log.Capture();
            scene.data.PositionFileParsed += (_, outcome) => outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            for (int i = 0; i < 2000 && done < count; i++, done++)
            {
                byte[] file = MutatePosition(rng, seeds[rng.Next(seeds.Length)]);
                try
                {
                    // The parse is a routine that yields between portions of work. Running it to
                    // its end here needs no frames, and an exception from any portion lands in the
                    // catch below.
                    var routine = scene.data.UpdateStruct_ORV_struct("fuzz.bin", file);
                    while (routine.MoveNext())
                    {
                    }
                }
                catch (Exception exception)
                {
                    // Only the first five are printed, with the whole file in hex so that the
                    // input can be replayed; the counter goes on for the rest.
                    if (escaped++ < 5)
                        report.WriteLine($"escaped: {exception.GetType().Name}: {exception.Message} ({Convert.ToHexString(file)})");
                }
            }
            // Matched by the wording of the log message: if that text changes, this figure drops
            // to zero without an error. It is only reported and does not affect the result.
            implausible += log.Messages.Count(m => m.Text.Contains("hors de 1970", StringComparison.Ordinal));
        }
        double seconds = clock.Elapsed.TotalSeconds;
        // A handling that ended as Failed threw nothing out to this loop, yet it fails the run
        // just as an escaped exception does.
        int aborted = outcomes.GetValueOrDefault(FileParseOutcome.Failed);
        report.WriteLine($"position files: {count:N0} in {seconds:0.0} s ({count / seconds:N0}/s); outcomes {string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key} {o.Value:N0}"))}; " +
            $"with implausible times skipped {implausible:N0}; exceptions escaped {escaped}; handlings aborted {aborted}");
        return escaped == 0 && aborted == 0;
    }

    private static bool FuzzConfigurations(Random rng, string config, int count, TextWriter report)
    {
        int read = 0, rejected = 0, escaped = 0, abortedSteps = 0, recordsSkipped = 0;
        long defaulted = 0;
        var clock = Stopwatch.StartNew();
        for (int done = 0; done < count;)
        {
            using var scene = new FuzzScene(config);
            using LogCapture log = Log.Capture();
            // Up to 500 configurations are applied to the same scene, one on top of another, so
            // each meets the state left by those before it.
            for (int i = 0; i < 500 && done < count; i++, done++)
            {
                string text = MutateConfiguration(rng, config);
                try
                {
                    // Text that cannot be read even forgivingly counts as rejected, which is an
                    // accepted outcome. The continue still moves i and done on, so rejected inputs
                    // count towards the total.
                    if (!Json.TryParseForgiving(text, out DataJson? json, out _, out var places))
                    {
                        rejected++;
                        continue;
                    }
                    read++;
                    defaulted += places.Count;
                    abortedSteps += scene.Apply(json!);
                }
                catch (Exception exception)
                {
                    if (escaped++ < 5)
                        report.WriteLine($"escaped: {exception}");
                }
            }
            recordsSkipped += log.Messages.Count(m => m.Text.Contains(" ignoré (", StringComparison.Ordinal));
        }
        double seconds = clock.Elapsed.TotalSeconds;
        report.WriteLine($"configurations: {count:N0} in {seconds:0.0} s ({count / seconds:N0}/s); applied {read:N0}, rejected as not JSON {rejected:N0}; " +
            $"values defaulted {defaulted:N0}; records skipped {recordsSkipped:N0}; exceptions escaped {escaped}; steps aborted {abortedSteps}");
        return escaped == 0 && abortedSteps == 0;
    }

    /// <summary>
    /// Functions rather than ready nodes, because a JsonNode can have only one parent: each use
    /// needs a new one. They cover wrong types, numbers beyond int range, an impossible date and a
    /// malformed colour.
    /// </summary>
    private static readonly Func<Random, JsonNode?>[] OddValues =
    [
        _ => null, _ => 0, _ => -1, _ => 1e30, _ => -1e30, _ => 3_000_000_000L, _ => "", _ => "NaN", _ => "x",
        _ => true, _ => new JsonObject(), _ => new JsonArray(), r => new JsonArray(null, r.Next(), "a"),
        r => new string('é', r.Next(0, 300)), r => r.NextDouble() * 1e6 - 5e5, _ => "2016-13-45T99:99:99Z", _ => "#zz",
    ];

    private static string MutateConfiguration(Random rng, string config)
    {
        // One configuration in ten is damaged as text, the others as a parsed tree that stays
        // valid JSON and so gets past the reader to the set-up steps.
        if (rng.Next(10) == 0)
        {
            // Broken text: most of these are no JSON at all.
            char[] chars = config.ToCharArray();
            for (int k = rng.Next(1, 4); k > 0; k--)
                chars[rng.Next(chars.Length)] = (char)rng.Next(32, 127);
            // Half of these are also cut at a random length, possibly down to an empty string.
            return new string(chars, 0, rng.Next(2) == 0 ? chars.Length : rng.Next(chars.Length));
        }
        JsonNode root = JsonNode.Parse(config)!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        for (int k = rng.Next(1, 6); k > 0; k--)
        {
            // Starts at 1 because Collect puts the root first, and the root has no parent to
            // replace it in.
            JsonNode target = nodes[rng.Next(1, nodes.Count)];
            // The list was collected before any edit. A node replaced earlier has lost its parent,
            // and one beneath it now has another root; changing either would not show in the
            // output, so it is skipped.
            if (target.Parent is not { } parent || target.Root != root)
                continue;
            JsonNode? value = OddValues[rng.Next(OddValues.Length)](rng);
            if (parent is JsonObject obj)
            {
                string key = target.GetPropertyName();
                if (rng.Next(8) == 0)
                    obj.Remove(key);
                else
                    obj[key] = value;
            }
            else if (parent is JsonArray array)
                array[target.GetElementIndex()] = value;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Lists a node before its children, depth first. A JSON null is a null reference here, with no
    /// parent to ask for, so it is left out and never chosen as a target.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> nodes)
    {
        nodes.Add(node);
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject obj => obj.Select(p => p.Value),
            JsonArray array => array,
            _ => [],
        };
        foreach (JsonNode? child in children)
        {
            if (child is not null)
                Collect(child, nodes);
        }
    }

    /// <summary>
    /// Applies one to four mutations, each on the result of the one before. It works on a clone
    /// because the seed arrays are reused for the whole run.
    /// </summary>
    private static byte[] MutatePosition(Random rng, byte[] seed)
    {
        byte[] file = (byte[])seed.Clone();
        for (int k = rng.Next(1, 5); k > 0; k--)
        {
            switch (rng.Next(6))
            {
                case 0:
                    file[rng.Next(file.Length)] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1:
                    file[rng.Next(file.Length)] = (byte)rng.Next(256);
                    break;
                case 2: // a block time, or any 8 bytes, set to a random or extreme value
                {
                    // Half the time the target is the start of a block, which random offsets would
                    // seldom hit. Math.Max keeps the bound positive for files of 8 bytes or fewer,
                    // and the check below then skips a write that would not fit: 5 bytes give
                    // offset 0, and 0 + 8 exceeds 5.
                    int at = rng.Next(2) == 0 ? BlockStart(rng, file) : rng.Next(Math.Max(1, file.Length - 8));
                    if (at + 8 <= file.Length)
                        BitConverter.TryWriteBytes(file.AsSpan(at, 8), rng.Next(3) switch { 0 => ulong.MaxValue, 1 => 300_000_000_000UL, _ => (ulong)rng.NextInt64() });
                    break;
                }
                case 3:
                    // The new length runs from 0 to the full length, so the file may become empty
                    // or stay as it was.
                    file = file[..rng.Next(file.Length + 1)];
                    break;
                case 4:
                {
                    var tail = new byte[rng.Next(1, 200)];
                    rng.NextBytes(tail);
                    file = [.. file, .. tail];
                    break;
                }
                default:
                {
                    int at = rng.Next(Math.Max(1, file.Length - 4));
                    if (at + 4 <= file.Length)
                        BitConverter.TryWriteBytes(file.AsSpan(at, 4), rng.Next());
                    break;
                }
            }
            // The byte mutations index into the file and would throw on an empty one.
            if (file.Length == 0)
                break;
        }
        return file;
    }

    /// <summary>The offset of a random block of the file as far as its lengths can be followed.</summary>
    private static int BlockStart(Random rng, byte[] file)
    {
        var starts = new List<int>();
        // Blocks follow the first 4 bytes; each has a 12-byte header whose last 4 bytes give the
        // length of what follows. A length of 100 in the block at 4 puts the next at 116. Every
        // step is at least 12, so a zero length cannot stall the loop, and the long offset takes a
        // mutated length near 4 billion without wrapping, which simply ends the walk.
        for (long at = 4; at + 12 <= file.Length; at += 12 + BitConverter.ToUInt32(file, (int)at + 8))
            starts.Add((int)at);
        return starts.Count == 0 ? 4 : starts[rng.Next(starts.Count)];
    }

    /// <summary>The data side, the race setup, the clock and the boats on a headless host, configured once with the sample race.</summary>
    private sealed class FuzzScene : IDisposable
    {
        /// <summary>
        /// A fixed start time keeps the host's clock from varying between runs.
        /// </summary>
        private readonly EngineHost _host = EngineHost.CreateHeadless(startUtc: new DateTime(2017, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        public readonly DataManager data;
        public readonly RaceSetup setup;

        public FuzzScene(string config)
        {
            Add<ActorManager>();
            Add<TimeManager>();
            Add<GeoManager>().enabled = false;
            Add<LevelManager>();
            Add<LanguageManager>();
            data = Add<DataManager>();
            setup = Add<RaceSetup>();
            Json.TryParseForgiving(config, out DataJson? json, out _, out _);
            Apply(json!);
        }

        private static T Add<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

        /// <summary>Applies a configuration as a first one, step by step; the steps that threw.</summary>
        public int Apply(DataJson json)
        {
            // Each step is a lambda so that reading its part of the configuration also happens
            // inside the try. UpdateActors comes last, with the records CreateActors was given, so
            // it runs over boats that may already exist.
            Action[] steps =
            [
                () => setup.CreateRace(json.race), () => setup.CreateOptions(json.options),
                () => setup.CreateDynamicVirtualities(json.virtualities), () => setup.CreateActors(json.actors),
                () => setup.CreateGhosts(json.ghosts), () => setup.CreateCategories(json.categories),
                () => setup.DisplayMessage(json.message), () => setup.UpdateActors(json.actors),
            ];
            int aborted = 0;
            foreach (Action step in steps)
            {
                try
                {
                    step();
                }
                catch (Exception)
                {
                    // A step that throws does not stop the later ones, so one configuration can
                    // add from 0 to 8 to the count.
                    aborted++;
                }
            }
            return aborted;
        }

        public void Dispose() => _host.Dispose();
    }
}
