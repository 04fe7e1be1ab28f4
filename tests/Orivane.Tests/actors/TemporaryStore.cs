using System.Runtime.CompilerServices;
using Orivane.Engine;

namespace Orivane.Tests.Actors;

/// <summary>The persisted interface state of the whole test run lives in a temporary file, never in the user's settings.</summary>
internal static class TemporaryStore
{
    public static readonly string Folder = Directory.CreateTempSubdirectory("orivane-tests-store-").FullName;

    [ModuleInitializer]
    internal static void UseTemporaryStore() => Reset();

    /// <summary>An empty store, for a test that starts from no remembered selection or favourites.</summary>
    public static KeyValueStore Reset()
    {
        string path = Path.Combine(Folder, "settings.json");
        File.Delete(path);
        return KeyValueStore.Instance = new KeyValueStore(path);
    }
}
