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

    public RefusedServerScene(string language)
    {
        TemporaryStore.Reset(); // no boat remembered from another test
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
