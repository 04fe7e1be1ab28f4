using Orivane.Data;
using Orivane.Engine;
using Orivane.RaceServer.Formats;
using Orivane.Shell.Startup;

namespace Orivane.Tests.Data;

/// <summary>A headless host with a data manager and the race setup above it; the other managers are added on demand.</summary>
public sealed class DataScene : IDisposable
{
    public readonly EngineHost host = EngineHost.CreateHeadless();
    public readonly DataManager data;
    public readonly RaceSetup setup;

    public DataScene()
    {
        data = new SceneObject("DataManager").AddComponent<DataManager>();
        setup = Add<RaceSetup>();
    }

    public T Add<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    /// <summary>Runs a parse routine to its end without waiting for frames; the number of frames it gave back.</summary>
    public int RunToEnd(string name, byte[] bytes)
    {
        var routine = data.UpdateStruct_ORV_struct(name, bytes);
        int yields = 0;
        while (routine.MoveNext())
            yields++;
        return yields;
    }

    public void Dispose() => host.Dispose();
}

/// <summary>Position file fixtures: the writer for whole files, raw bytes where the layout itself is under test.</summary>
public static class PositionFixtures
{
    public static readonly RankingFields Ranked = new() { Rank = 1, Speed = 12.5f, Heading = 90 };

    public static ActorReport Actor(ushort number, params PositionFix[] fixes) => new(number, Ranked, fixes);

    public static PositionBlock Block(long time, params ActorReport[] actors) => new(time, actors);

    public static byte[] File(params PositionBlock[] blocks) => PositionFileWriter.Build(blocks);

    /// <summary>Version 3, one block at <paramref name="time"/>, actor 7 with one fix given by its raw fields.</summary>
    public static byte[] RawFix(long time, uint rawLatitude, uint rawLongitude, int dt)
    {
        var bytes = new List<byte>();
        bytes.AddRange(BitConverter.GetBytes(3u));
        bytes.AddRange(BitConverter.GetBytes((ulong)time));
        bytes.AddRange(BitConverter.GetBytes(57u + 12u));
        bytes.AddRange(BitConverter.GetBytes((ushort)7));
        bytes.AddRange(new byte[54]);
        bytes.Add(1);
        bytes.AddRange(BitConverter.GetBytes(rawLatitude));
        bytes.AddRange(BitConverter.GetBytes(rawLongitude));
        bytes.AddRange(BitConverter.GetBytes(dt));
        return bytes.ToArray();
    }
}
