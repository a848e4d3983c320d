using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;
using Glimvector.Game.Content.Levels;
using Glimvector.Game.Level;
using Glimvector.Game.Player;

namespace Glimvector.Game.Scenes;

/// <summary>Builds the level scene in stages, so the loading screen can show true progress.</summary>
public static class MainSceneBuilder
{
    public const string CameraName = "Main Camera";

    public static IEnumerable<float> Build(Scene scene) =>
        // The level controller takes the world over here.
        Build(scene, world => LevelControllerWiring.Attach(scene, world));

    /// <summary>Builds the world, then hands it to <paramref name="takeOver"/>.</summary>
    internal static IEnumerable<float> Build(Scene scene, Action<LevelWorld> takeOver)
    {
        var world = new LevelWorld();
        var rng = new Random(4242);
        BuildEnvironment(scene);
        yield return 0.05f;

        var art = new CityArt();
        var city = new CityBuilder(scene, art);
        city.BuildGround();
        yield return 0.2f;
        city.BuildBlocks();
        city.BuildStructures();
        yield return 0.4f;

        var life = new CityLife(scene, city.Root, art, rng);
        life.AddLamps(city.Batch);
        life.AddParks(city.Batch, city.Parks);
        life.AddRim(city.Batch);
        life.AddLightShafts(city.Batch, 16);
        city.Finish();
        life.AddTrenchBubbles();
        world.FishModel_Level.AddRange(life.AddFishSchools(12));
        yield return 0.6f;

        world.destroymat = VehicleArt.NewWreck();
        world.Success = Sounds.Success;
        world.Failsound = Sounds.Failure;
        world.sound_touch = Sounds.Click;
        world.checksound = Sounds.Collect;
        world.BlastSound = Sounds.Splash;
        var vehicles = scene.Create("Vehicles").Transform;
        for (int i = 0; i < LevelWorld.VehicleCount; i++)
        {
            var v = VehicleFactory.Build(scene, vehicles, i, Sounds.EngineLoop);
            world.Player[i] = v.Root;
            world.Player_wings[i] = v.Wings;
            world.pl_arrow[i] = v.Arrow;
            world.ArrowMeshes[i] = v.ArrowMesh;
            world.Drives[i] = v.Drive;
            world.Bodies[i] = v.Body;
            world.EngineSounds[i] = v.Engine;
            world.MainRotors[i] = v.MainRotor;
            world.TailRotors[i] = v.TailRotor;
            // Parked apart on the south road; the level start hides them all and shows the chosen one at its spawn.
            v.Root.Transform.Position = new Vector3(-20f + 10f * i, 0.6f, -CityPlan.HalfSize + 4f);
        }
        yield return 0.75f;

        BuildLevels(scene, world);
        yield return 0.9f;

        BuildCamera(scene, world);
        takeOver(world);
        yield return 1f;
    }

    private static void BuildEnvironment(Scene scene)
    {
        var env = scene.Create("Environment");
        var settings = env.AddComponent<RenderSettings>();
        settings.AmbientColor = Palette.Ambient;
        settings.FogColor = Palette.Fog;
        settings.FogDensity = 0.0105f;
        settings.CausticsColor = Palette.Caustics;
        var sun = scene.Create("Sun", env.Transform);
        sun.Transform.Rotation = MathX.Euler(52f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Palette.Sun;
        light.Intensity = 1.05f;
    }

    private static void BuildLevels(Scene scene, LevelWorld world)
    {
        var levels = scene.Create("Levels").Transform;
        var spawns = scene.Create("Spawn points").Transform;
        world.LevelsRoot = levels;
        var content = new LevelContentBuilder(scene);
        var slots = new GameObject?[LevelWorld.MissionVehicleCount];
        foreach (var layout in LevelLayouts.All)
        {
            var (root, missions) = content.Build(layout, levels, slots);
            world.Levels[layout.Index] = root;
            world.Missions[layout.Index] = missions;
            var spawn = scene.Create($"PlayerPos {layout.Index}", spawns);
            spawn.Transform.Position = layout.SpawnPosition;
            spawn.Transform.Rotation = MathX.Euler(0, layout.SpawnYaw, 0);
            world.PlayerPos[layout.Index] = spawn;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            world.carstochse[i] = slots[i] ?? throw new InvalidOperationException($"No level layout fills mission vehicle slot {i}.");
        }
    }

    private static void BuildCamera(Scene scene, LevelWorld world)
    {
        var cam = scene.Create(CameraName);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = world.PlayerPos[0].Transform.Position + new Vector3(0, 3, -8);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClip = 420f;
        camera.ClearColor = Palette.Fog;
        var chase = cam.AddComponent<VehicleCamera>();
        chase.smooth = 0.25f;
        chase.distance = 8f;
        chase.height = 2.5f;
        chase.Angle = 12f;
        chase.lineOfSightMask = WorldLayers.CityMask;
        var orbit = cam.AddComponent<rotatearound>();
        orbit.axis = Vector3.UnitY;
        orbit.angle = 0.4f;
        orbit.Enabled = false;
        world.MainCamera = cam;
        world.Camera = camera;
        world.VehicleCamera = chase;
        world.Orbit = orbit;
    }
}
