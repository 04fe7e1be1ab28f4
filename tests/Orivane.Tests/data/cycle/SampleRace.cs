/*
 * Generates a small race into a temporary folder and serves it over HTTP for the test classes of
 * one collection. xUnit awaits InitializeAsync before their first test, and Server and BaseUrl are
 * usable only after that.
 */
using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Serving;

namespace Orivane.Tests.Data.Cycle;

/// <summary>A short sample race generated once, served by the real race server on 127.0.0.1 for the whole test run.</summary>
public sealed class SampleRace : IAsyncLifetime
{
    /// <summary>
    /// The fixed seed keeps the generated data repeatable.
    /// </summary>
    private static readonly GeneratorOptions Options = new() { Seed = 11, Boats = 3, Days = 3, WindResolution = 10, PublicUrl = "http://race.invalid/" };

    public string Folder { get; } = Directory.CreateTempSubdirectory("orivane-cycle-race-").FullName;

    internal RaceHttpServer Server { get; private set; } = null!;

    public string BaseUrl => Server.BaseUrl;

    public async Task InitializeAsync()
    {
        RaceGenerator.Generate(Folder, Options);
        Server = await RaceHttpServer.StartAsync(Folder, 0, live: null);
    }

    public async Task DisposeAsync()
    {
        // The server stops before the folder it serves is deleted.
        await Server.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }

    public byte[] Read(string relativePath) => File.ReadAllBytes(Path.Combine(Folder, relativePath));
}

/// <summary>
/// Classes naming this collection share one SampleRace and do not run in parallel with each other.
/// </summary>
[CollectionDefinition(nameof(SampleRace))]
public sealed class SampleRaceCollection : ICollectionFixture<SampleRace>;
