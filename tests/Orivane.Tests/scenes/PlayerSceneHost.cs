using Orivane.Engine;
using Orivane.Scenes;

namespace Orivane.Tests.Scenes;

/// <summary>The real player scene on a headless host, its download cycle kept idle (no network).</summary>
public sealed class PlayerSceneHost : IDisposable
{
    public readonly EngineHost host = EngineHost.CreateHeadless(1280, 720);

    public PlayerSceneHost(SceneOptions? options = null)
    {
        Device.IsNetworkReachable = false;
        GameScenes.Register(options ?? new SceneOptions());
        SceneManager.LoadSceneNow(GameScenes.Player);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Device.ResetOverrides();
    }
}
