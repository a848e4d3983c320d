using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Physics;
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

    /// <summary>Builds the whole level world into a scene of its own and hands it back.</summary>
    public static (HeadlessHost Host, LevelWorld World) LoadWorld()
    {
        var host = GameHost.Create();
        LevelWorld? world = null;
        host.Register(SceneName, scene => MainSceneBuilder.Build(scene, w => world = w));
        host.Load(SceneName);
        return (host, world ?? throw new InvalidOperationException("The builder handed over no world."));
    }

    public static void Press(HeadlessHost host, Engine.Input.Key key)
    {
        host.Runtime.Input.ReportKey(key, true);
        host.Frame();
        host.Runtime.Input.ReportKey(key, false);
        host.Frame();
    }
}
