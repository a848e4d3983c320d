using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Physics;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.World;

/// <summary>Small scenes for the world's behaviours: a host with one scene built by the test.</summary>
internal static class WorldFixture
{
    public const string SceneName = "Fixture";

    public static HeadlessHost Load(Action<Scene> build)
    {
        var host = GameHost.Create();
        host.Register(SceneName, build);
        host.Load(SceneName);
        return host;
    }

    /// <summary>A static box on the city layer.</summary>
    public static GameObject Wall(Scene scene, Vector3 centre, Vector3 size, int layer = WorldLayers.City)
    {
        var go = scene.Create("Wall");
        go.Layer = layer;
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Builds the level scene, before its first frame, and hands back its level controller, which holds the built world.</summary>
    public static (HeadlessHost Host, GameManager Gm) LoadWorld()
    {
        var host = GameHost.Create();
        host.Load(GameScenes.MainScene);
        return (host, host.Runtime.Scenes.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("The level scene has no level controller."));
    }

    public static void Press(HeadlessHost host, Engine.Input.Key key)
    {
        host.Runtime.Input.ReportKey(key, true);
        host.Frame();
        host.Runtime.Input.ReportKey(key, false);
        host.Frame();
    }
}
