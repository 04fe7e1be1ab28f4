using Orivane.Engine;

namespace Orivane.Scenes;

/// <summary>The viewer's three scenes, by index.</summary>
public static class GameScenes
{
    public const int Player = 0;
    public const int Immersive = 1;
    public const int Loading = 2;

    /// <summary>The three scenes; the player and the immersive scene are built with <paramref name="options"/>.</summary>
    public static void Register(SceneOptions options)
    {
        SceneManager.Register(Player, "player", scene => PlayerScene.Build(scene, options));
        SceneManager.Register(Immersive, "immersive", scene => ImmersiveScene.Build(scene, options));
        RegisterLoading();
    }

    /// <summary>The loading scene alone, for what is shown before the player's start-up values are known.</summary>
    public static void RegisterLoading() => SceneManager.Register(Loading, "loading", LoadingScene.Build);
}
