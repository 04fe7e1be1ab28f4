/*
 * Loads the player scene, the immersive one and the player scene again, and checks which managers
 * are replaced and which persist. Scene-bound managers must disappear with their scene and come
 * back as new live instances, while persistent ones must survive without leaving duplicates.
 */
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Timeline;

namespace Orivane.Tests.Scenes;

public sealed class SceneReloadTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(1280, 720);

    // The scene's download cycle stays idle.
    public SceneReloadTests() => Device.IsNetworkReachable = false;

    public void Dispose()
    {
        _host.Dispose();
        Device.ResetOverrides();
    }

    [Fact]
    public void Managers_are_alive_after_the_player_scene_is_loaded_again()
    {
        GameScenes.Register(new SceneOptions());
        SceneManager.LoadSceneNow(GameScenes.Player);
        _host.Step();
        // Both references are kept from the first load, to be compared by identity after the last
        // one.
        var firstClock = TimeManager.instance;
        var data = DataManager.Instance;

        SceneManager.LoadSceneNow(GameScenes.Immersive);
        _host.Step();
        Assert.Null(TimeManager.instance);
        Assert.Null(ActorManager.Instance);

        SceneManager.LoadSceneNow(GameScenes.Player);
        _host.Step();
        // IsAlive is tested as well as null, since a static field could still hold a destroyed
        // object.
        Assert.True(TimeManager.instance is { IsAlive: true });
        Assert.NotSame(firstClock, TimeManager.instance);
        Assert.True(ActorManager.Instance is { IsAlive: true });
        Assert.True(GeoManager.Instance is { IsAlive: true });
        // The persistent managers stay the same instances; their copies in the new scene gave way.
        Assert.Same(data, DataManager.Instance);
        Assert.True(LevelManager.Instance is { IsAlive: true });
        Assert.True(LoaderManager.Instance is { IsAlive: true });
        Assert.Single(SceneObject.FindComponents<DataManager>());
    }
}
