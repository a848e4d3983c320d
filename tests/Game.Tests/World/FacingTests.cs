/*
 * Checks that two look-at components turn the forward axis of their object towards a destination.
 * One test assigns the destination by hand after a first frame without one. The other starts a
 * level with a chosen vehicle and expects the watcher to end up aimed at it. Both run a frame
 * before they read the rotation.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Game.Level;
using Glimvector.Game.Player;
using Glimvector.Game.Tests.Level;

namespace Glimvector.Game.Tests.World;

public class FacingTests
{
    [Fact]
    public void A_checkpoint_faces_its_destination_and_stays_put_without_one()
    {
        lookAtChecks? check = null;
        Transform? target = null;
        var host = WorldFixture.Load(scene =>
        {
            check = scene.Create("Check").AddComponent<lookAtChecks>();
            target = scene.Create("Target").Transform;
            target.Position = new Vector3(10, 0, 0);
        });
        host.Frame();
        Assert.Equal(Quaternion.Identity, check!.Transform.Rotation);
        check.destination = target;
        check.target(2);
        check.target(3);
        host.Frame();
        // A dot product above 0.999 allows an error of about 2.6 degrees.
        Assert.True(Vector3.Dot(check.Transform.Forward, Vector3.UnitX) > 0.999f);
        Assert.Equal(5, check.s);
    }

    [Fact]
    public void A_player_watcher_turns_to_the_selected_vehicle()
    {
        var s = LevelScene.Start(LevelScene.Seen(0), vehicle: 1, beforeStart: gm =>
        {
            // The watcher gets only a position here, so the asserts below show that its manager
            // and destination were filled in without the test's help.
            var watcher = gm.GameObject.Scene.Create("Watcher").AddComponent<lookatplayer>();
            watcher.Transform.Position = gm.PlayerPos[0].Transform.Position + new Vector3(0, 0, 30);
        });
        s.Host.Frame();
        var watcher = s.Host.Runtime.Scenes.FindObjectOfType<lookatplayer>()!;
        Assert.Same(s.Gm, watcher.gm);
        Assert.Same(s.Gm.Player[1].Transform, watcher.destination);
        var towards = Vector3.Normalize(s.Gm.Player[1].Transform.Position - watcher.Transform.Position);
        Assert.True(Vector3.Dot(watcher.Transform.Forward, towards) > 0.999f);
    }
}
