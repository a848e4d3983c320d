using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;
using Glimvector.Game.Content.Levels;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Packages;
using Glimvector.Game.Player;
using Glimvector.Game.Promo;

namespace Glimvector.Game.Scenes;

/// <summary>
/// Builds the level scene in stages, so the loading screen can show true progress. The level controller's object
/// is made first and every part of the world is wired into its fields as it is built.
/// </summary>
public static class MainSceneBuilder
{
    public const string CameraName = "Main Camera";

    /// <summary>The scene object that carries the level controller and its companions.</summary>
    public const string ControllerObjectName = "GameManager";

    /// <summary>Slots of the level controller's mission vehicles: 0 (level 2), 1 (level 4), 2 (level 9), 3 and 4 (level 6's race cars), 5 (level 7's start grid).</summary>
    public const int MissionVehicleCount = 6;

    /// <summary>The first of level 6's two race cars among the mission vehicles.</summary>
    public const int FirstRaceCarSlot = 3;

    public static IEnumerable<float> Build(Scene scene)
    {
        bool freeRoam = FreeRoam.Requested;
        var (gm, tutorial) = BuildController(scene, freeRoam);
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
        gm.FishModel_Level = [.. life.AddFishSchools(12)];
        yield return 0.6f;

        gm.destroymat = VehicleArt.NewWreck();
        gm.Success = Sounds.Success;
        gm.Failsound = Sounds.Failure;
        gm.sound_touch = Sounds.Click;
        gm.checksound = Sounds.Collect;
        var drives = BuildVehicles(scene, gm);
        yield return 0.75f;

        var roam = gm.GetComponent<FreeRoam>();
        if (roam is not null)
        {
            FreeRoamBuilder.BuildWorld(scene, gm, roam);
        }
        else
        {
            BuildLevels(scene, gm);
        }
        yield return 0.9f;

        BuildCamera(scene, gm);
        LevelHudBuilder.Build(scene, gm, tutorial, drives);
        AddMissionTriggers(gm, drives);
        if (roam is not null)
        {
            FreeRoamBuilder.BuildHud(gm, roam);
        }
        // The controller starts after the world it takes over, as the last object of the scene.
        gm.Transform.SetAsLastSibling();
        yield return 1f;
    }

    private static (GameManager Gm, Tutorials Tutorial) BuildController(Scene scene, bool freeRoam)
    {
        // The level's first request goes out when the controller starts, so the facade must already exist;
        // while no earlier scene carries it, the level makes one (a duplicate removes itself at once).
        Allads.Create(scene.Runtime.Scenes);

        var holder = scene.Create(ControllerObjectName);
        holder.AddComponent<AudioSource>();
        var gm = holder.AddComponent<GameManager>();
        holder.AddComponent<transformation>();
        holder.AddComponent<ScoreUpdate>();
        var tutorial = holder.AddComponent<Tutorials>();
        holder.AddComponent<watchvideo>();
        holder.AddComponent<CLProgress>();
        holder.AddComponent<fastrun>();
        tutorial.gm = gm;
        gm.Leveltext = MissionTexts.Copy();
        // The player starts every level in a car; free roam starts on foot.
        gm.enteredcar = !freeRoam;
        gm.enteredbike = false;
        gm.freeroam = freeRoam;
        if (freeRoam)
        {
            holder.AddComponent<FreeRoam>();
        }
        return (gm, tutorial);
    }

    internal static void BuildEnvironment(Scene scene)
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

    private static DriveController[] BuildVehicles(Scene scene, GameManager gm)
    {
        int count = VehicleModels.All.Count;
        gm.Player = new GameObject[count];
        gm.Player_wings = new GameObject[count];
        gm.pl_arrow = new GameObject[count];
        var drives = new DriveController[count];
        var vehicles = scene.Create("Vehicles").Transform;
        for (int i = 0; i < count; i++)
        {
            var v = VehicleFactory.Build(scene, vehicles, i, Sounds.EngineLoop);
            gm.Player[i] = v.Root;
            gm.Player_wings[i] = v.Wings;
            gm.pl_arrow[i] = v.Arrow;
            drives[i] = v.Drive;
            v.Recovery.IsRoad = CityPlan.IsRoadGround;
            // Parked apart on the south road; the level start hides them all and shows the chosen one at its spawn.
            v.Root.Transform.Position = new Vector3(-20f + 10f * i, 0.6f, -CityPlan.HalfSize + 4f);
        }
        return drives;
    }

    private static void BuildLevels(Scene scene, GameManager gm)
    {
        var levels = scene.Create("Levels").Transform;
        var spawns = scene.Create("Spawn points").Transform;
        var content = new LevelContentBuilder(scene, gm.GameObject);
        var slots = new GameObject?[MissionVehicleCount];
        gm.Levels = new GameObject[LevelLayouts.All.Count];
        gm.PlayerPos = new GameObject[LevelLayouts.All.Count];
        foreach (var layout in LevelLayouts.All)
        {
            gm.Levels[layout.Index] = content.Build(layout, levels, slots);
            var spawn = scene.Create($"PlayerPos {layout.Index}", spawns);
            spawn.Transform.Position = layout.SpawnPosition;
            spawn.Transform.Rotation = MathX.Euler(0, layout.SpawnYaw, 0);
            gm.PlayerPos[layout.Index] = spawn;
        }
        gm.carstochse = new GameObject[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            gm.carstochse[i] = slots[i] ?? throw new InvalidOperationException($"No level layout fills mission vehicle slot {i}.");
        }
    }

    /// <summary>Each vehicle reacts to the mission objects it touches and opens the instruction panels the HUD holds.</summary>
    /// <summary>The mission triggers ride on the vehicles (in free roam too, where the level controller's list holds the divers).</summary>
    private static void AddMissionTriggers(GameManager gm, DriveController[] vehicles)
    {
        for (int i = 0; i < vehicles.Length; i++)
        {
            var triggers = vehicles[i].GameObject.AddComponent<PlayerController>();
            triggers.Arrow = gm.pl_arrow[i];
            triggers.flyinstuction = gm.FlyInstr;
            triggers.raceinstr = gm.raceintr;
        }
    }

    private static void BuildCamera(Scene scene, GameManager gm)
    {
        var cam = scene.Create(CameraName);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = gm.PlayerPos[0].Transform.Position + new Vector3(0, 3, -8);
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
        cam.AddComponent<CameraMotionBlur>().Enabled = false;
        gm.GetComponent<fastrun>()!.camra = cam;
        var orbit = cam.AddComponent<rotatearound>();
        orbit.axis = Vector3.UnitY;
        orbit.angle = 0.4f;
        orbit.Enabled = false;
        gm.MainCamera = cam;
    }
}
