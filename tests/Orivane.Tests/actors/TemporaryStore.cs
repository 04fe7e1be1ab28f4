using System.Reflection;
using System.Runtime.CompilerServices;
using Orivane.Engine;
using Xunit.Sdk;

[assembly: Orivane.Tests.Actors.FreshStore]

namespace Orivane.Tests.Actors;

/// <summary>The persisted interface state of the whole test run lives in a temporary file, never in the user's settings.</summary>
internal static class TemporaryStore
{
    public static readonly string Folder = Directory.CreateTempSubdirectory("orivane-tests-store-").FullName;

    public static string FilePath => Path.Combine(Folder, "settings.json");

    [ModuleInitializer]
    internal static void UseTemporaryStore() => Reset();

    /// <summary>An empty store, for a test that starts from no remembered choice.</summary>
    public static KeyValueStore Reset()
    {
        File.Delete(FilePath);
        return KeyValueStore.Instance = new KeyValueStore(FilePath);
    }

    /// <summary>The store as the next run of the viewer reads it from its file.</summary>
    public static KeyValueStore Reopen() => KeyValueStore.Instance = new KeyValueStore(FilePath);
}

/// <summary>
/// What one test chose never reaches the next: the store is emptied after each test, since the test class (which may
/// build a scene that reads it) is made before any "before" step runs.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
internal sealed class FreshStoreAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => TemporaryStore.Reset();
}
