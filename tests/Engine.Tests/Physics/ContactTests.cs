/*
 * Checks which contact calls reach which objects, and how often. Most scenes put a ContactLog on
 * both sides of a pair, run the stage, and compare the recorded "Kind:other" strings. Comparing
 * whole lists also catches repeated or unexpected calls, while the removal tests count single
 * kinds of event. Layer filtering is judged by where the balls end up.
 */
using System.Numerics;
using Glimvector.Engine.Physics;

namespace Glimvector.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The ball covers 5 * 2 = 10 units, from -5 to 5, and overlaps the box between x = -1.5 and
    /// 1.5. One trigger in the pair is enough to make it pass freely, and both sides are told
    /// whichever of them is the trigger.
    /// </summary>
    [Theory]
    // A static trigger zone and a solid ball; then a trigger ball through a solid static box.
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_through_a_trigger_enters_once_exits_once_and_is_not_pushed(bool ballIsTrigger)
    {
        ContactLog zoneLog = null!;
        ContactLog ballLog = null!;
        Rigidbody ball = null!;
        var stage = PhysicsStage.Build(s =>
        {
            var zone = PhysicsStage.Box(s, "zone", Vector3.Zero, new Vector3(2f), trigger: !ballIsTrigger);
            zoneLog = zone.GameObject.AddComponent<ContactLog>();
            ball = PhysicsStage.Ball(s, "ball", new Vector3(-5f, 0f, 0f), trigger: ballIsTrigger);
            ball.Velocity = new Vector3(5f, 0f, 0f);
            ballLog = ball.GameObject.AddComponent<ContactLog>();
        });

        stage.Steps(100);

        Assert.Equal(["TriggerEnter:ball", "TriggerExit:ball"], zoneLog.Events);
        Assert.Equal(["TriggerEnter:zone", "TriggerExit:zone"], ballLog.Events);
        // Unchanged speed and an end point at 5 show that the overlap gave no push and no braking.
        Assert.Equal(5f, ball.Velocity.X, 4);
        Assert.Equal(0f, ball.Velocity.Y, 4);
        Assert.Equal(5f, ball.Transform.Position.X, 2);
        Assert.Equal(0f, ball.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The filter works on pairs of layers: the wall is on 3, the ball on 5 ignores it and the ball
    /// on 4 does not. The balls fly 4 units apart in height, so they never meet each other.
    /// </summary>
    [Fact]
    public void Layers_kept_apart_pass_through_each_other_and_still_meet_the_rest()
    {
        Rigidbody kept = null!;
        Rigidbody met = null!;
        var stage = PhysicsStage.Build(s =>
        {
            PhysicsStage.Box(s, "wall", Vector3.Zero, new Vector3(1f, 10f, 10f), layer: 3);
            kept = PhysicsStage.Ball(s, "kept", new Vector3(-3f, 2f, 0f));
            kept.GameObject.Layer = 5;
            kept.Velocity = new Vector3(5f, 0f, 0f);
            met = PhysicsStage.Ball(s, "met", new Vector3(-3f, -2f, 0f));
            met.GameObject.Layer = 4;
            met.Velocity = new Vector3(5f, 0f, 0f);
        });
        stage.Physics.IgnoreLayerCollision(3, 5);
        // Asked in the reverse order to show that the setting is symmetric.
        Assert.True(stage.Physics.GetIgnoreLayerCollision(5, 3));
        Assert.False(stage.Physics.GetIgnoreLayerCollision(3, 4));

        stage.Steps(100);

        Assert.Equal(5f, kept.Velocity.X, 4);
        // Unhindered the ball gets to -3 + 10 = 7, well past the wall.
        Assert.True(kept.Transform.Position.X > 5f, $"kept at {kept.Transform.Position}");
        // The wall's face at -0.5 and the radius of 0.5 stop the centre near -1.
        Assert.True(met.Transform.Position.X < -0.9f, $"met at {met.Transform.Position}");

        // Let meet again, the ball coming back stops at the wall.
        stage.Physics.IgnoreLayerCollision(3, 5, ignore: false);
        // From about 7 the ball would reach -3 in 100 steps, so staying above 0.9 means the wall
        // stopped it.
        kept.Velocity = new Vector3(-5f, 0f, 0f);
        stage.Steps(100);
        Assert.True(kept.Transform.Position.X > 0.9f, $"kept at {kept.Transform.Position}");
        // Layer 32 must be rejected, not wrapped round to a valid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.Physics.IgnoreLayerCollision(32, 0));
    }

    /// <summary>
    /// Ways to end a resting contact: by moving apart, or by taking one side out of the world.
    /// </summary>
    public enum Leave
    {
        Lifted,
        GroundDisabled,
        GroundDestroyed,
        BallHidden,
    }

    /// <summary>
    /// The two numbers are the exits expected at the ball and at the ground. Disabling just the
    /// collider leaves the ground's log active, so both are told, whereas a destroyed or hidden
    /// object gets no call.
    /// </summary>
    [Theory]
    [InlineData(Leave.Lifted, 1, 1)]
    // Removal ends the contact at once; a side that is gone hears nothing.
    [InlineData(Leave.GroundDisabled, 1, 1)]
    [InlineData(Leave.GroundDestroyed, 1, 0)]
    [InlineData(Leave.BallHidden, 0, 1)]
    public void A_solid_box_stops_a_falling_body_with_collision_enter_and_exit(Leave leave, int ballExits, int groundExits)
    {
        ContactLog groundLog = null!;
        ContactLog ballLog = null!;
        BoxCollider ground = null!;
        Rigidbody ball = null!;
        var stage = PhysicsStage.Build(s =>
        {
            ground = PhysicsStage.Box(s, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            groundLog = ground.GameObject.AddComponent<ContactLog>();
            ball = PhysicsStage.Ball(s, "ball", new Vector3(0f, 2f, 0f), gravity: true);
            ballLog = ball.GameObject.AddComponent<ContactLog>();
        });

        // Long enough to land, settle and fall asleep: sleep must not end the contact.
        stage.Steps(250);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(ball.Velocity.Length() < 0.05f);
        Assert.Equal(["CollisionEnter:ground"], ballLog.Events);
        Assert.Equal(["CollisionEnter:ball"], groundLog.Events);
        // Normals point from the other collider towards the one told; the ball came down onto the ground.
        Assert.True(ballLog.LastNormal.Y > 0.99f);
        Assert.True(groundLog.LastNormal.Y < -0.99f);
        // Positive although the ball was falling, so the value is the other side's velocity minus
        // the ball's own. A drop of 1.5 units gives roughly 5.4.
        Assert.True(ballLog.LastRelativeVelocity.Y > 1f);
        // The ground is a bare collider without a rigid body, so the ball is told of none.
        Assert.Null(ballLog.LastOtherBody);
        Assert.Same(ball, groundLog.LastOtherBody);

        switch (leave)
        {
            case Leave.Lifted:
                // At 8 up the ball is in the air for about 1.6 s, longer than the 1.2 s run below,
                // so it cannot land again and add a second enter.
                ball.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
                break;
            case Leave.GroundDisabled:
                ground.Enabled = false;
                break;
            case Leave.GroundDestroyed:
                stage.Runtime.Destroy(ground.GameObject);
                break;
            // Stands for BallHidden.
            default:
                ball.GameObject.SetActive(false);
                break;
        }
        stage.Steps(60);

        // The name must still be readable in the exit call after the ground has been destroyed.
        Assert.Equal(ballExits, ballLog.Events.Count(e => e == "CollisionExit:ground"));
        Assert.Equal(groundExits, groundLog.Events.Count(e => e == "CollisionExit:ball"));
        Assert.Single(ballLog.Events, e => e.StartsWith("CollisionEnter", StringComparison.Ordinal));
        if (leave == Leave.GroundDisabled)
        {
            // Also shows that losing its support wakes the sleeping ball.
            Assert.True(ball.Transform.Position.Y < -1f, "With the ground disabled the ball falls through.");
        }
    }

    /// <summary>
    /// Ways to break up an overlapping trigger pair without either side moving.
    /// </summary>
    public enum Removal
    {
        ZoneDisabled,
        ZoneHidden,
        BallDestroyed,
        ZoneMadeSolid,
    }

    /// <summary>
    /// The two numbers are the exits expected at the zone and at the ball. ZoneDisabled switches
    /// off the collider alone, so the zone's log still hears its exit; ZoneHidden silences the log
    /// together with its object.
    /// </summary>
    [Theory]
    [InlineData(Removal.ZoneDisabled, 1, 1)]
    [InlineData(Removal.ZoneHidden, 0, 1)]
    [InlineData(Removal.BallDestroyed, 1, 0)]
    [InlineData(Removal.ZoneMadeSolid, 1, 1)]
    public void Taking_a_trigger_pair_apart_raises_its_exit_once_and_nothing_stale(Removal removal, int zoneExits, int ballExits)
    {
        ContactLog zoneLog = null!;
        ContactLog ballLog = null!;
        BoxCollider zone = null!;
        Rigidbody ball = null!;
        var stage = PhysicsStage.Build(s =>
        {
            zone = PhysicsStage.Box(s, "zone", Vector3.Zero, new Vector3(4f), trigger: true);
            zoneLog = zone.GameObject.AddComponent<ContactLog>();
            // Without gravity or velocity the ball stays in the middle of the zone, so no exit can
            // come from movement.
            ball = PhysicsStage.Ball(s, "ball", Vector3.Zero);
            ballLog = ball.GameObject.AddComponent<ContactLog>();
        });
        stage.Steps(3);
        Assert.Equal(["TriggerEnter:ball"], zoneLog.Events);

        switch (removal)
        {
            case Removal.ZoneDisabled:
                zone.Enabled = false;
                break;
            case Removal.ZoneHidden:
                zone.GameObject.SetActive(false);
                break;
            case Removal.BallDestroyed:
                stage.Runtime.Destroy(ball.GameObject);
                break;
            default:
                // A solid zone still overlaps the ball, but the trigger contact has to end.
                // Collision calls that may follow are not counted below.
                zone.IsTrigger = false;
                break;
        }
        // Runs well past the removal, so that a repeated or late exit would show up in the counts.
        stage.Steps(30);

        Assert.Equal(zoneExits, zoneLog.Events.Count(e => e == "TriggerExit:ball"));
        Assert.Equal(ballExits, ballLog.Events.Count(e => e == "TriggerExit:zone"));
        Assert.Single(zoneLog.Events, e => e == "TriggerEnter:ball");
    }

    /// <summary>
    /// The body sits on the root and the collider on a child. Both objects are told of the contact,
    /// yet the ground gets one call, which names the child as the other object and the root's body
    /// as the other body.
    /// </summary>
    [Fact]
    public void Contacts_of_a_child_collider_also_reach_its_rigid_body_object()
    {
        ContactLog carLog = null!;
        ContactLog bumperLog = null!;
        ContactLog groundLog = null!;
        Rigidbody car = null!;
        BoxCollider bumper = null!;
        var stage = PhysicsStage.Build(s =>
        {
            groundLog = PhysicsStage.Box(s, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f)).GameObject.AddComponent<ContactLog>();
            var root = s.Create("car");
            root.Transform.Position = new Vector3(0f, 2f, 0f);
            car = root.AddComponent<Rigidbody>();
            carLog = root.AddComponent<ContactLog>();
            var child = s.Create("bumper", root.Transform);
            child.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            bumper = child.AddComponent<BoxCollider>();
            bumperLog = child.AddComponent<ContactLog>();
        });

        stage.Steps(120);

        Assert.Same(car, bumper.AttachedRigidbody);
        Assert.Equal(["CollisionEnter:ground"], carLog.Events);
        Assert.Equal(["CollisionEnter:ground"], bumperLog.Events);
        Assert.Equal(["CollisionEnter:bumper"], groundLog.Events);
        Assert.Same(car, groundLog.LastOtherBody);
        // The box hangs 0.5 below the body's origin and rests on the ground's top.
        Assert.Equal(1f, car.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The mover has no Rigidbody here. It walks 60 * 0.1 = 6 units along Z, through a zone
    /// reaching from 2 to 4, so it ends well outside.
    /// </summary>
    [Fact]
    public void A_trigger_sees_a_character_mover_walk_in_and_out()
    {
        ContactLog zoneLog = null!;
        CharacterMover mover = null!;
        var stage = PhysicsStage.Build(s =>
        {
            zoneLog = PhysicsStage.Box(s, "zone", new Vector3(0f, 1f, 3f), new Vector3(2f), trigger: true).GameObject.AddComponent<ContactLog>();
            var player = s.Create("player");
            mover = player.AddComponent<CharacterMover>();
            mover.Center = new Vector3(0f, 1f, 0f);
        });

        for (int i = 0; i < 60; i++)
        {
            // Each small move is followed by a step, so the physics world sees the mover inside
            // the zone and not just before and after it.
            mover.Move(new Vector3(0f, 0f, 0.1f));
            stage.Steps(1);
        }

        Assert.Equal(["TriggerEnter:player", "TriggerExit:player"], zoneLog.Events);
    }
}
