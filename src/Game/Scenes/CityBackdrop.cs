using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;

namespace Glimvector.Game.Scenes;

/// <summary>The drowned city of the levels without their missions, behind the intro and the main menu.</summary>
internal static class CityBackdrop
{
    /// <summary>Where the screens' cameras look: over the middle of the city.</summary>
    public static readonly Vector3 Centre = new(0, 10, 0);

    public static void Build(Scene scene)
    {
        MainSceneBuilder.BuildEnvironment(scene);
        var art = new CityArt();
        var city = new CityBuilder(scene, art);
        city.BuildGround();
        city.BuildBlocks();
        city.BuildStructures();
        var life = new CityLife(scene, city.Root, art, new Random(4242));
        life.AddLamps(city.Batch);
        life.AddParks(city.Batch, city.Parks);
        life.AddLightShafts(city.Batch, 16);
        city.Finish();
        life.AddFishSchools(8);
    }

    /// <summary>A camera of the screens: the scene's main one, or (with a lower depth) one that stands in front of it while shown.</summary>
    public static Camera Camera(Scene scene, string name, float depth = 0f, bool active = true)
    {
        var go = scene.Create(name, active: active);
        go.Tag = Engine.Rendering.Camera.MainCameraTag;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 420f;
        camera.ClearColor = Palette.Fog;
        camera.Depth = depth;
        return camera;
    }
}
