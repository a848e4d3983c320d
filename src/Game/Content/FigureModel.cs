using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Animation;
using Glimvector.Engine.Rendering;

namespace Glimvector.Game.Content;

/// <summary>
/// The diver who walks the city: one figure per vehicle, in a dark suit with the vehicle's colour on the
/// helmet, chest, shoulders and shins, an air tank on the back. Each part is built round its joint (metres,
/// +Z forward): the hips at <see cref="HipHeight"/> carry the torso, head and arms; the legs hang from the hip
/// joints. <see cref="Joints"/> names where each part goes; the clips move those joints.
/// </summary>
public sealed record FigureModel(Mesh Torso, Mesh Head, Mesh UpperArm, Mesh Forearm, Mesh Thigh, Mesh Shin)
{
    public const float HipHeight = 0.92f;
    public const float Height = 1.8f;


    /// <summary>The animator's states, from standing to the fast run.</summary>
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Sprint = "sprint";

    /// <summary>The joints' paths below the figure's root.</summary>
    public static class Joint
    {
        public const string Hips = "Hips";
        public const string Head = "Hips/Head";
        public const string ArmLeft = "Hips/ArmL";
        public const string ArmRight = "Hips/ArmR";
        public const string ForearmLeft = "Hips/ArmL/ForearmL";
        public const string ForearmRight = "Hips/ArmR/ForearmR";
        public const string LegLeft = "LegL";
        public const string LegRight = "LegR";
        public const string ShinLeft = "LegL/ShinL";
        public const string ShinRight = "LegR/ShinR";
    }

    private const float ThighLength = 0.45f;
    private const float UpperArmLength = 0.3f;

    private static readonly Color Suit = new(0.1f, 0.13f, 0.17f);
    private static readonly Color SuitLight = new(0.2f, 0.25f, 0.3f);
    private static readonly Color Visor = new(0.05f, 0.22f, 0.3f);

    /// <summary>The figures by vehicle index: the coupe's red, the racer's orange, the bus's yellow.</summary>
    public static IReadOnlyList<FigureModel> All { get; } = [Make(Palette.CoupeRed), Make(Palette.RacerOrange), Make(Palette.BusYellow)];

    /// <summary>Each part's path below the figure's root, its joint's place in its parent and the mesh it wears.</summary>
    public IEnumerable<(string Path, Vector3 Joint, Mesh Mesh)> Joints()
    {
        yield return (Joint.Hips, new Vector3(0, HipHeight, 0), Torso);
        yield return (Joint.Head, new Vector3(0, 0.53f, 0), Head);
        yield return (Joint.ArmLeft, new Vector3(-0.25f, 0.47f, 0), UpperArm);
        yield return (Joint.ForearmLeft, new Vector3(0, -UpperArmLength, 0), Forearm);
        yield return (Joint.ArmRight, new Vector3(0.25f, 0.47f, 0), UpperArm);
        yield return (Joint.ForearmRight, new Vector3(0, -UpperArmLength, 0), Forearm);
        yield return (Joint.LegLeft, new Vector3(-0.1f, HipHeight, 0), Thigh);
        yield return (Joint.ShinLeft, new Vector3(0, -ThighLength, 0), Shin);
        yield return (Joint.LegRight, new Vector3(0.1f, HipHeight, 0), Thigh);
        yield return (Joint.ShinRight, new Vector3(0, -ThighLength, 0), Shin);
    }

    /// <summary>Sitting astride: thighs forward, shins down, hands forward on the bars (joint turns in degrees about X).</summary>
    public static IEnumerable<(string Path, float Degrees)> SeatedPose()
    {
        yield return (Joint.Hips, 14f);
        yield return (Joint.LegLeft, -72f);
        yield return (Joint.LegRight, -72f);
        yield return (Joint.ShinLeft, 78f);
        yield return (Joint.ShinRight, 78f);
        yield return (Joint.ArmLeft, -58f);
        yield return (Joint.ArmRight, -58f);
        yield return (Joint.ForearmLeft, -22f);
        yield return (Joint.ForearmRight, -22f);
    }

    /// <summary>Standing, breathing: a slow rise of the chest and a sway of the arms.</summary>
    public static AnimationClip IdleClip() => Gait(Idle, 2.4f, thigh: 0f, knee: 0f, arm: 3f, elbow: 10f, lean: 0f, bob: 0.012f);

    /// <summary>A walk at 1.5 m/s: a stride of 0.75 m a step.</summary>
    public static AnimationClip WalkClip() => Gait(Walk, 1.0f, thigh: 24f, knee: 34f, arm: 18f, elbow: 16f, lean: 3f, bob: 0.03f);

    /// <summary>A run at 4.5 m/s.</summary>
    public static AnimationClip RunClip() => Gait(Run, 0.66f, thigh: 42f, knee: 80f, arm: 34f, elbow: 70f, lean: 9f, bob: 0.05f);

    /// <summary>The fast run at 9 m/s: long strides, leaning into it.</summary>
    public static AnimationClip SprintClip() => Gait(Sprint, 0.5f, thigh: 56f, knee: 105f, arm: 52f, elbow: 88f, lean: 17f, bob: 0.06f);

    /// <summary>
    /// One looping gait cycle: the legs swing in turn (a limb hanging down swings forward for a negative turn
    /// about X), each knee folds as its leg comes through, the arms swing against the legs, the body leans
    /// forward and dips twice a cycle.
    /// </summary>
    private static AnimationClip Gait(string name, float period, float thigh, float knee, float arm, float elbow, float lean, float bob)
    {
        const int steps = 8;
        var clip = new AnimationClip(name, WrapMode.Loop);
        var legL = new (float, Vector3)[steps + 1];
        var legR = new (float, Vector3)[steps + 1];
        var shinL = new (float, Vector3)[steps + 1];
        var shinR = new (float, Vector3)[steps + 1];
        var armL = new (float, Vector3)[steps + 1];
        var armR = new (float, Vector3)[steps + 1];
        var hips = new (float, Vector3)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = period * i / steps;
            float phase = MathF.Tau * i / steps;
            float swing = MathF.Sin(phase);
            legL[i] = (t, new Vector3(-thigh * swing, 0, 0));
            legR[i] = (t, new Vector3(thigh * swing, 0, 0));
            // The knee folds most while its leg passes under the body on the way forward.
            shinL[i] = (t, new Vector3(knee * Fold(phase), 0, 0));
            shinR[i] = (t, new Vector3(knee * Fold(phase + MathF.PI), 0, 0));
            armL[i] = (t, new Vector3(arm * swing, 0, 0));
            armR[i] = (t, new Vector3(-arm * swing, 0, 0));
            hips[i] = (t, new Vector3(0, HipHeight - bob * (0.5f - 0.5f * MathF.Cos(2 * phase)), 0));
        }
        clip.AddEuler(Joint.LegLeft, legL).AddEuler(Joint.LegRight, legR)
            .AddEuler(Joint.ShinLeft, shinL).AddEuler(Joint.ShinRight, shinR)
            .AddEuler(Joint.ArmLeft, armL).AddEuler(Joint.ArmRight, armR)
            .AddEuler(Joint.ForearmLeft, (0f, new Vector3(-elbow, 0, 0)), (period, new Vector3(-elbow, 0, 0)))
            .AddEuler(Joint.ForearmRight, (0f, new Vector3(-elbow, 0, 0)), (period, new Vector3(-elbow, 0, 0)))
            .AddEuler(Joint.Hips, (0f, new Vector3(lean, 0, 0)), (period, new Vector3(lean, 0, 0)))
            .AddPosition(Joint.Hips, hips);
        return clip;
    }

    private static float Fold(float phase)
    {
        float s = MathF.Sin(phase - 1.2f);
        return s > 0 ? s : 0.08f * s + 0.08f;
    }

    private static FigureModel Make(Color accent) => new(
        Torso: Build("figure-torso", b =>
        {
            b.Color = Suit;
            b.BevelledBox(new Vector3(0, 0.02f, 0), new Vector3(0.3f, 0.16f, 0.2f), 0.05f);
            b.BevelledBox(new Vector3(0, 0.32f, 0), new Vector3(0.4f, 0.44f, 0.24f), 0.07f);
            b.Color = accent;
            b.BevelledBox(new Vector3(0, 0.37f, 0.115f), new Vector3(0.26f, 0.17f, 0.04f), 0.015f);
            b.Box(new Vector3(0, 0.1f, 0), new Vector3(0.32f, 0.05f, 0.22f));
            b.Color = Palette.Steel;
            b.Cylinder(new Vector3(0, 0.16f, -0.19f), 0.085f, 0.085f, 0.38f, 10);
            b.Sphere(new Vector3(0, 0.54f, -0.19f), 0.085f, 10, 5);
            b.Color = SuitLight;
            b.Cylinder(new Vector3(0, 0.5f, 0), 0.07f, 0.065f, 0.06f, 8);
        }),
        Head: Build("figure-head", b =>
        {
            b.Color = accent;
            b.Sphere(new Vector3(0, 0.16f, 0), 0.155f, 14, 8);
            b.Color = Visor;
            Shapes.With(b, Matrix4x4.CreateScale(1.05f, 0.62f, 0.7f) * Shapes.Move(0, 0.16f, 0.06f), x => x.Sphere(Vector3.Zero, 0.13f, 12, 6));
            b.Color = SuitLight;
            b.Cylinder(new Vector3(0, 0.005f, 0), 0.12f, 0.13f, 0.05f, 12);
        }),
        UpperArm: Build("figure-upper-arm", b =>
        {
            b.Color = accent;
            b.Sphere(Vector3.Zero, 0.085f, 10, 6);
            b.Color = Suit;
            b.Capsule(new Vector3(0, -UpperArmLength * 0.5f, 0), 0.065f, UpperArmLength + 0.06f, 8);
        }),
        Forearm: Build("figure-forearm", b =>
        {
            b.Color = Suit;
            b.Capsule(new Vector3(0, -0.13f, 0), 0.056f, 0.28f, 8);
            b.Color = SuitLight;
            b.Sphere(new Vector3(0, -0.29f, 0.01f), 0.062f, 8, 5);
        }),
        Thigh: Build("figure-thigh", b =>
        {
            b.Color = Suit;
            b.Capsule(new Vector3(0, -ThighLength * 0.5f, 0), 0.088f, ThighLength + 0.08f, 8);
        }),
        Shin: Build("figure-shin", b =>
        {
            b.Color = Suit;
            b.Capsule(new Vector3(0, -0.2f, 0), 0.072f, 0.42f, 8);
            b.Color = accent;
            b.Box(new Vector3(0, -0.18f, 0.06f), new Vector3(0.08f, 0.16f, 0.03f));
            b.Color = SuitLight;
            b.BevelledBox(new Vector3(0, -0.42f, 0.04f), new Vector3(0.13f, 0.1f, 0.27f), 0.03f);
        }));

    private static Mesh Build(string name, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder(name);
        add(b);
        return b.ToMesh();
    }
}
