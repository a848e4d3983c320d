using Glimvector.Engine;
using Glimvector.Game.Common;

namespace Glimvector.Game.Scenes;

/// <summary>Registers every scene of the game and declares its tags.</summary>
public static class GameScenes
{
    public const string MainScene = "MainScene";

    /// <summary>The scene the game starts in.</summary>
    public static string LaunchScene => MainScene;

    public static void Register(SceneManager scenes)
    {
        foreach (var tag in Tags.All)
        {
            scenes.DeclareTag(tag);
        }
        scenes.Register(MainScene, MainSceneBuilder.Build);
    }
}
