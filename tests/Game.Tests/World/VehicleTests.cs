/*
 * Builds each of three vehicles over flat ground and checks its tag, camera views and engine
 * sound, then steps frames to watch the wings and main rotor move. The wing checks follow one
 * sequence: hidden, shown and opening, spread, then folded again, each relying on the state before
 * it.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Animation;
using Glimvector.Engine.Audio;
using Glimvector.Game.Common;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.World;

public class VehicleTests
{
    /// <summary>
    /// Size of the wing's turn about its local Z, without sign, so both wings share one threshold:
    /// near 0 is spread, above 80 folded.
    /// </summary>
    private static float Fold(GameObject wings, string wing) =>
        MathF.Abs(MathX.DeltaAngle(0, wings.Transform.Find(wing)!.LocalEulerAngles.Z));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_vehicle_is_a_tagged_player_with_views_sound_and_hidden_wings_that_unfold_and_fold(int index)
    {
        BuiltVehicle? v = null;
        var host = WorldFixture.Load(scene =>
        {
            WorldFixture.Wall(scene, new Vector3(0, -1, 0), new Vector3(100, 2, 100));
            v = VehicleFactory.Build(scene, null, index, Glimvector.Game.Content.Sounds.EngineLoop);
        });
        var car = v!;
        Assert.Equal(Tags.Player, car.Root.Tag);
        Assert.Equal(2, car.Root.GetComponent<camswitch>()!.cameraSwitchView.Length);
        Assert.True(car.Engine.IsPlaying);
        Assert.True(car.Engine.Loop);
        Assert.False(car.Wings.ActiveSelf);
        Assert.True(car.Arrow.Transform.Position.Y > 2f, "the arrow floats above the vehicle");

        // Shown, the wings open from folded by the animator's default state.
        car.Wings.SetActive(true);
        // One frame only, so the wing is caught while still mostly folded.
        host.Frame();
        Assert.True(Fold(car.Wings, "Wing_L") > 60f);
        host.RunSeconds(1f);
        Assert.True(Fold(car.Wings, "Wing_L") < 1f && Fold(car.Wings, "Wing_R") < 1f, "wings did not spread");
        // The rotors spin with the flight controller's engine force, and stand still without it.
        var rotor = car.MainRotor.LocalRotation;
        // Without force the rotation must equal the snapshot exactly; the same snapshot then shows
        // that setforce turned the rotor.
        host.Frame();
        Assert.Equal(rotor, car.MainRotor.LocalRotation);
        car.Root.GetComponent<HelicopterController>()!.setforce();
        host.Frame();
        Assert.NotEqual(rotor, car.MainRotor.LocalRotation);

        car.Wings.GetComponent<Animator>()!.Play(VehicleFactory.FoldState);
        host.RunSeconds(1f);
        Assert.True(Fold(car.Wings, "Wing_L") > 80f && Fold(car.Wings, "Wing_R") > 80f, "wings did not fold");

        // Searches from the root, so the engine's source must belong to the vehicle's own
        // hierarchy.
        var sources = new List<AudioSource>();
        car.Root.GetComponentsInChildren(sources);
        Assert.Contains(car.Engine, sources);
    }
}
