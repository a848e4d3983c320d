/*
 * Builds the garage scene: light and fog, the floor and distant towers, coral and bubbles, the
 * turntable with its vehicles, and the camera with its viewpoints. The meshes are static, made
 * once when the class is first used and shared by later builds. Build places them through Part,
 * adds the vehicles through Vehicle, and returns the objects a caller needs to switch vehicles and
 * move the camera. Vehicles follow the order of VehicleModels.All, and Captions has to keep to
 * that order too.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Rendering;
using Glimvector.Game.Content;
using Glimvector.Game.Player;

namespace Glimvector.Game.Scenes;

/// <summary>
/// The garage's showroom under the sea: the three vehicles on a lit turntable (one shown at a time), a ring of
/// light over it, towers fading into the water behind, coral and bubbles; and the camera's three viewpoints.
/// </summary>
internal static class Showroom
{
    /// <summary>
    /// The floor's dark disc, rim, halo and bubble area are sized from this, but the coral ring at
    /// 12 and the viewpoints are fixed numbers to check if it grows.
    /// </summary>
    public const float TurntableRadius = 6.4f;

    /// <summary>Degrees a second the turntable turns.</summary>
    public const float TurnSpeed = 14f;

    private static readonly Material Floor = new("showroom-floor", Color.White) { CausticsStrength = 0.45f };
    /// <summary>
    /// The large disc's top lies at 0 and the darker one's at 0.02, a small step that keeps the two
    /// surfaces from flickering through each other.
    /// </summary>
    private static readonly Mesh FloorMesh = Build("showroom-floor", b =>
    {
        b.Color = new Color(0.12f, 0.16f, 0.18f);
        b.Cylinder(new Vector3(0, -0.2f, 0), 60f, 60f, 0.2f, 48);
        b.Color = new Color(0.07f, 0.09f, 0.1f);
        b.Cylinder(new Vector3(0, -0.02f, 0), TurntableRadius + 1.6f, TurntableRadius + 1.6f, 0.04f, 48);
    });
    /// <summary>
    /// The top is at 0.28 and the inlaid ring just above it at 0.285, for the same reason. The
    /// vehicles' mount in Build repeats the 0.28.
    /// </summary>
    private static readonly Mesh TableMesh = Build("showroom-turntable", b =>
    {
        b.Color = new Color(0.26f, 0.3f, 0.33f);
        b.Cylinder(Vector3.Zero, TurntableRadius, TurntableRadius, 0.28f, 64);
        b.Color = new Color(0.22f, 0.25f, 0.28f);
        b.Ring(new Vector3(0, 0.285f, 0), 1.2f, 1.5f, 48);
    });
    private static readonly Mesh RimMesh = Build("showroom-rim", b => b.Torus(new Vector3(0, 0.2f, 0), TurntableRadius + 0.05f, 0.09f, 72, 6));
    private static readonly Mesh HaloMesh = Build("showroom-halo", b => b.Torus(new Vector3(0, 12f, 0), TurntableRadius + 1f, 0.16f, 72, 8));
    private static readonly (Mesh Glass, Mesh Steel) Towers = BuildTowers();

    /// <summary>Vehicle names and one line about each, by index.</summary>
    public static readonly (string Name, string Line)[] Captions =
    [
        ("SPORTS COUPE", "Light and quick. Yours from the start."),
        ("OFF-ROAD RACER", "All-wheel drive that grips on any street."),
        ("CITY BUS", "Heavy and roomy: slow to turn, hard to stop."),
    ];

    /// <summary>
    /// The first child of each vehicle is its look point, so code that aims the camera can take it
    /// by position.
    /// </summary>
    public sealed record Built(GameObject[] Vehicles, Transform Camera, Transform[] Viewpoints);

    public static Built Build(Scene scene)
    {
        var env = scene.Create("Environment");
        var settings = env.AddComponent<RenderSettings>();
        settings.AmbientColor = new Color(0.26f, 0.36f, 0.4f);
        settings.FogColor = new Color(0.02f, 0.13f, 0.16f);
        settings.FogDensity = 0.028f;
        settings.CausticsColor = Palette.Caustics;
        var sun = scene.Create("Sun", env.Transform);
        sun.Transform.Rotation = MathX.Euler(58f, -30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Palette.Sun;
        light.Intensity = 1.15f;

        var room = scene.Create("Showroom").Transform;
        Part(scene, room, "Floor", FloorMesh, Floor);
        Part(scene, room, "Towers", Towers.Glass, Materials.Glass);
        Part(scene, room, "Tower steel", Towers.Steel, Materials.Steel);
        Part(scene, room, "Halo", HaloMesh, Materials.Beacon);
        for (int i = 0; i < 6; i++)
        {
            // Six shafts, 60 degrees apart on a circle of radius 16 whose centre is moved 6 back:
            // the first stands at z 10, the fourth at z -22.
            float a = i * 60f * MathX.Deg2Rad;
            var shaft = Part(scene, room, "Light shaft", Meshes.LightShaft, Materials.LightShaft);
            shaft.Transform.Position = new Vector3(MathF.Sin(a) * 16f, 0, MathF.Cos(a) * 16f - 6f);
            // Beside and behind the table, never between it and the camera.
            float c = (110f + i * 28f) * MathX.Deg2Rad;
            // Angles run from 110 to 250 degrees, with 180 straight behind the table. The first
            // coral lands near x 11.3, z -4.1, while the camera stays on the positive z side.
            var coral = Part(scene, room, "Coral", Meshes.Corals[i % Meshes.Corals.Count], Materials.Coral);
            coral.Transform.Position = new Vector3(MathF.Sin(c) * 12f, 0, MathF.Cos(c) * 12f);
        }
        var bubbles = scene.Create("Bubbles", room).AddComponent<BubbleEmitter>();
        bubbles.Area = new Vector3(TurntableRadius * 1.6f, 0, TurntableRadius * 1.6f);
        // With a lifetime of 6 this keeps about 60 bubbles in the water.
        bubbles.Rate = 10f;
        bubbles.Lifetime = 6f;
        bubbles.Texture = Textures.BubbleSprite;
        bubbles.Prewarm = true;
        bubbles.Seed = 31;

        var table = Part(scene, room, "Turntable", TableMesh, Materials.Steel);
        Part(scene, table.Transform, "Rim", RimMesh, Materials.GoldRing);
        // The rotation is put on this child and not on the table, so the vehicles get it without
        // the table mesh and rim. At 14 degrees a second a full turn takes about 26 seconds.
        var spin = scene.Create("Vehicles", table.Transform);
        // Lifts the vehicles onto the table's top; it has to change together with the table's
        // height.
        spin.Transform.LocalPosition = new Vector3(0, 0.28f, 0);
        var turn = spin.AddComponent<rotate>();
        turn.y = 1;
        turn.rotatespeed = TurnSpeed;
        var vehicles = new GameObject[VehicleModels.All.Count];
        for (int i = 0; i < vehicles.Length; i++)
        {
            vehicles[i] = Vehicle(scene, spin.Transform, i);
        }

        var cam = CityBackdrop.Camera(scene, "Garage Camera");
        cam.FieldOfView = 42f;
        // Tower feet lie at most 84 from the centre and the camera starts about 33 from it, so 160
        // leaves room for the towers' height and width.
        cam.FarClip = 160f;
        // Same colour as the fog, so distant towers fade into the background without a visible
        // edge.
        cam.ClearColor = settings.FogColor;
        // A starting point farther out than the three viewpoints, which stand about 10.5, 11.2 and
        // 19.6 from the table's axis.
        cam.Transform.Position = new Vector3(-6f, 12f, 30f);
        var views = new[]
        {
            Viewpoint(scene, "pos1", new Vector3(4.6f, 2.9f, 9.4f)),
            Viewpoint(scene, "pos2", new Vector3(5.0f, 3.2f, 10.0f)),
            Viewpoint(scene, "pos3", new Vector3(8.8f, 5.6f, 17.5f)),
        };
        return new Built(vehicles, cam.Transform, views);
    }

    /// <summary>One vehicle as shown: its first child is the point the camera looks at, then the model.</summary>
    private static GameObject Vehicle(Scene scene, Transform parent, int index)
    {
        var model = VehicleModels.All[index];
        // Only the first vehicle starts active; the others are built as well and wait to be
        // switched on.
        var root = scene.Create($"Vehicle {index}", parent, active: index == 0);
        // Has to be created before the model, because it is found as the first child.
        var look = scene.Create("Look", root.Transform);
        // Aims at the middle of the collider's height, so tall and low vehicles are both centred.
        look.Transform.LocalPosition = new Vector3(0, model.ColliderCenter.Y, 0);
        var body = scene.Create("Model", root.Transform);
        // Turned a little on the table so the first look is a three-quarter view.
        body.Transform.LocalRotation = MathX.Euler(0, 35f, 0);
        // Uses the factory's Part for its local position, which the wheels need. Only meshes are
        // added: no rigidbody, collider or controller.
        VehicleFactory.Part(scene, body.Transform, "Body", model.Body, Materials.VehicleBody, Vector3.Zero);
        VehicleFactory.Part(scene, body.Transform, "Lights", model.Lights, Materials.Lights, Vector3.Zero);
        for (int w = 0; w < model.WheelPositions.Count; w++)
        {
            VehicleFactory.Part(scene, body.Transform, $"Wheel {w}", model.Wheel, Materials.Wheel, model.WheelPositions[w]);
        }
        return root;
    }

    /// <summary>
    /// Has no parent, so the point stays fixed in the world while the vehicles turn.
    /// </summary>
    private static Transform Viewpoint(Scene scene, string name, Vector3 at)
    {
        var go = scene.Create(name);
        go.Transform.Position = at;
        return go.Transform;
    }

    /// <summary>
    /// Leaves the object at its parent's origin; callers move it afterwards where needed.
    /// </summary>
    private static GameObject Part(Scene scene, Transform parent, string name, Mesh mesh, Material material)
    {
        var go = scene.Create(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>A half ring of towers behind the table, fading into the water.</summary>
    private static (Mesh Glass, Mesh Steel) BuildTowers()
    {
        var glass = new MeshBuilder("showroom-glass") { UvPerUnit = Meshes.FacadeUvPerUnit };
        var steel = new MeshBuilder("showroom-steel") { Color = Palette.Steel };
        // The fixed seed gives the same skyline on each run. The draws are used in order, so
        // adding or removing one changes the towers that follow.
        var rng = new Random(77);
        for (int i = 0; i < 9; i++)
        {
            // Nine towers from -70 to 70 degrees in steps of 17.5; the fifth, at 0, stands
            // straight behind the table.
            float a = (-70f + i * 17.5f) * MathX.Deg2Rad;
            // Between 62 and 84 out, so the feet stand beyond the floor's edge at 60.
            float r = 62f + (float)rng.NextDouble() * 22f;
            var foot = new Vector3(MathF.Sin(a) * r, 0, -MathF.Cos(a) * r);
            Meshes.AddTower(glass, steel, foot, 7f + (float)rng.NextDouble() * 5f, 7f + (float)rng.NextDouble() * 5f,
                22f + (float)rng.NextDouble() * 30f, (Meshes.TowerStyle)(i % 4), variant: i, leanDegrees: (float)rng.NextDouble() * 3f, leanHeading: i * 40f);
        }
        return (glass.ToMesh(), steel.ToMesh());
    }

    /// <summary>
    /// Runs the callback at once and returns the finished mesh, which lets the static fields above
    /// be filled in a single expression.
    /// </summary>
    private static Mesh Build(string name, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder(name);
        add(b);
        return b.ToMesh();
    }
}
