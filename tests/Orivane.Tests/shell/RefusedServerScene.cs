using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Tests.Actors;

namespace Orivane.Tests.Shell;

/// <summary>
/// The real scenes on a headless host, the map scene loaded, its tracking server on port 9 of the loopback: it
/// refuses every connection at once, so the poll runs and its downloads fail quietly.
/// </summary>
public sealed class RefusedServerScene : IDisposable
{
    public static readonly DateTime Available = new(2016, 11, 1, 0, 0, 0, DateTimeKind.Utc);

    public readonly EngineHost host = EngineHost.CreateHeadless(1280, 720);

    /// <summary>The map scene in <paramref name="language"/>, on a device that does not run <paramref name="unsupportedShaders"/>.</summary>
    public RefusedServerScene(string language, params string[] unsupportedShaders)
    {
        TemporaryStore.Reset(); // no boat remembered from another test
        host.Headless.unsupportedShaders.UnionWith(unsupportedShaders);
        GameScenes.Register(new SceneOptions { language = language, dataBaseUrl = "http://127.0.0.1:9/" });
        SceneManager.LoadSceneNow(GameScenes.Player);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Device.ResetOverrides();
    }
}
