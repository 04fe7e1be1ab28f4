using Orivane.Engine;
using Orivane.Scenes;

namespace Orivane.Tests.Scenes;

/// <summary>The real player scene on a headless host, its download cycle kept idle (no network).</summary>
public sealed class PlayerSceneHost : IDisposable
{
    public readonly EngineHost host;

    public PlayerSceneHost(SceneOptions? options = null, int width = 1280, int height = 720, float dpi = 96f)
    {
        host = EngineHost.CreateHeadless(width, height);
        host.Headless.dpi = dpi;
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
