using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Shell.Startup;

namespace Orivane.Scenes;

/// <summary>The viewer's three scenes, by index.</summary>
public static class GameScenes
{
    public const int Player = 0;
    public const int Immersive = 1;
    public const int Loading = 2;

    /// <summary>The three scenes; the player is built with <paramref name="options"/>.</summary>
    public static void Register(SceneOptions options)
    {
        SceneManager.Register(Player, "player", scene => PlayerScene.Build(scene, options));
        // The boat's conditions were prepared when the map was left; without a switch (tests, captures) the defaults.
        SceneManager.Register(Immersive, "immersive", _ => ImmersiveScene.Build(LevelHandOver.Instance?.playerData ?? new PlayerData(),
            LevelHandOver.Instance?.boatName ?? "", options.mediaBaseUrl));
        RegisterLoading();
    }

    /// <summary>The loading scene alone, for what is shown before the player's start-up values are known.</summary>
    public static void RegisterLoading() => SceneManager.Register(Loading, "loading", LoadingScene.Build);
}
