using Orivane.Engine;

namespace Orivane.Scenes;

/// <summary>The viewer's three scenes, by index.</summary>
public static class GameScenes
{
    public const int Player = 0;
    public const int Immersive = 1;
    public const int Loading = 2;

    public static void Register()
    {
        SceneManager.Register(Player, "player", PlayerScene.Build);
        SceneManager.Register(Immersive, "immersive", ImmersiveScene.Build);
        SceneManager.Register(Loading, "loading", LoadingScene.Build);
    }
}
