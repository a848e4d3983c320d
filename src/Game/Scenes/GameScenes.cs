using Glimvector.Engine;
using Glimvector.Game.Common;

namespace Glimvector.Game.Scenes;

/// <summary>Registers every scene of the game and declares its tags.</summary>
public static class GameScenes
{
    /// <summary>The launch scene: the title over the city, then the main menu. Nothing loads it by name.</summary>
    public const string Intro = "Intro";

    public const string MainMenu = "MainMenu";

    /// <summary>The garage.</summary>
    public const string Garage = "inapppurchase";

    /// <summary>The level select.</summary>
    public const string LevelSelect = "crazylevelscene";

    /// <summary>The loading screen, which adds the level to itself.</summary>
    public const string Loading = "Loading";

    /// <summary>The level.</summary>
    public const string MainScene = "MainScene";

    /// <summary>The scene the game starts in.</summary>
    public static string LaunchScene => Intro;

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var tag in Tags.All)
        {
            scenes.DeclareTag(tag);
        }
        scenes.Register(Intro, IntroSceneBuilder.Build);
        scenes.Register(MainMenu, MainMenuBuilder.Build);
        scenes.Register(Garage, GarageBuilder.Build);
        scenes.Register(LevelSelect, LevelSelectBuilder.Build);
        scenes.Register(Loading, LoadingSceneBuilder.Build);
        scenes.Register(MainScene, MainSceneBuilder.Build);
    }
}
