using Orivane.RaceServer.Generation;

namespace Orivane.RaceServer.Tests;

/// <summary>A few boats sailing the whole course (coarse wind grid), generated once for the tests that read it.</summary>
public sealed class SmallRace : IDisposable
{
    internal const int Boats = 5;
    internal static readonly GeneratorOptions Options = new() { Seed = 7, Boats = Boats, WindResolution = 10, PublicUrl = "http://race.invalid/" };

    public SmallRace()
    {
        Folder = Directory.CreateTempSubdirectory("orivane-race-").FullName;
        Report = RaceGenerator.Generate(Folder, Options);
    }

    public string Folder { get; }
    internal GenerationReport Report { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

[CollectionDefinition(nameof(SmallRace))]
public sealed class SmallRaceCollection : ICollectionFixture<SmallRace>;
