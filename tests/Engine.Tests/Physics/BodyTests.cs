/*
 * Checks rigid-body behaviour in a headless runtime: drag, frozen axes, force modes, teleports,
 * kinematic motion, sleep, collider attachment and centre of mass. Each test fills a scene through
 * PhysicsStage.Build, whose callback has run by the time it returns, so locals captured as null!
 * are set before they are used. The test then advances with Steps and compares the body with
 * values worked out for steps of 0.02 s. A push that must recur comes from a Pusher component,
 * because a force added between calls to Steps counts for one step.
 */
using System.Numerics;
using Glimvector.Engine.Physics;

namespace Glimvector.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>Calls its action in every FixedUpdate.</summary>
    private sealed class Pusher : Behaviour
    {
        /// <summary>
        /// Assigned after AddComponent returns, so it starts out null and FixedUpdate has to
        /// tolerate that.
        /// </summary>
        public Action<Rigidbody>? Push { get; set; }

        /// <summary>
        /// Needs a Rigidbody on the same object: the null-forgiving mark silences the compiler and
        /// checks nothing at run time.
        /// </summary>
        protected override void FixedUpdate() => Push?.Invoke(GetComponent<Rigidbody>()!);
    }

    /// <summary>
    /// Drag acts as a factor per step, not as a continuous exponential. With drag 2 each step keeps
    /// 1 - 2 * 0.02 = 0.96 of the speed, so 10 becomes 10 * 0.96^25, about 3.60, after 25 steps.
    /// Linear and angular drag follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(2f, false)]
    [InlineData(10f, false)]
    [InlineData(0.5f, true)]
    [InlineData(3f, true)]
    public void Drag_per_second_takes_one_minus_drag_times_dt_off_each_step(float drag, bool angular)
    {
        Rigidbody rb = null!;
        var stage = PhysicsStage.Build(s =>
        {
            rb = PhysicsStage.Crate(s, "b", Vector3.Zero);
            if (angular)
            {
                rb.AngularDrag = drag;
                rb.AngularVelocity = new Vector3(0f, 4f, 0f);
            }
            else
            {
                // Crate sets both drags to zero, so this is the one source of slowing in the run.
                rb.Drag = drag;
                rb.Velocity = new Vector3(10f, 0f, 0f);
            }
        });

        const int steps = 25;
        stage.Steps(steps);

        float expected = (angular ? 4f : 10f) * MathF.Pow(1f - drag * 0.02f, steps);
        float actual = angular ? rb.AngularVelocity.Y : rb.Velocity.X;
        Assert.Equal(expected, actual, 3);
    }

    /// <summary>
    /// The first row is the control: it shows that the torque really spins a free body, so a zero
    /// in the frozen rows means the constraint worked. The last row adds X and Y torque to show
    /// that freezing Z leaves the other two axes free.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.None, 0f, 0f, 5f)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ, 0f, 0f, 5f)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ, 3f, 4f, 5f)]
    public void Rotation_frozen_about_z_holds_under_torque(RigidbodyConstraints constraints, float tx, float ty, float tz)
    {
        Rigidbody rb = null!;
        var stage = PhysicsStage.Build(s =>
        {
            rb = PhysicsStage.Crate(s, "b", Vector3.Zero);
            rb.Constraints = constraints;
            rb.GameObject.AddComponent<Pusher>().Push = b => b.AddTorque(new Vector3(tx, ty, tz));
        });

        stage.Steps(50);

        if (constraints == RigidbodyConstraints.None)
        {
            Assert.True(rb.AngularVelocity.Z > 1f, "Unconstrained, the torque spins the body.");
            return;
        }
        // Compared without a tolerance: a frozen axis must hold exactly zero, as even a tiny
        // remainder would build up into a visible turn.
        Assert.Equal(0f, rb.AngularVelocity.Z);
        if (tx == 0f && ty == 0f)
        {
            // With torque about the frozen axis alone nothing may turn, so the rotation must still
            // be the exact identity.
            Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        }
        else
        {
            Assert.True(rb.AngularVelocity.Length() > 1f, "The free axes still turn.");
        }
    }

    /// <summary>
    /// The flags say which position axes may change and whether the body may turn. FreezePosition
    /// still lets it turn, while FreezeAll stops both.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezeAll, false, false, false, false)]
    [InlineData(RigidbodyConstraints.FreezePositionY, true, false, true, true)]
    [InlineData(RigidbodyConstraints.FreezePosition, false, false, false, true)]
    [InlineData(RigidbodyConstraints.None, true, true, true, true)]
    public void Frozen_axes_hold_under_force_torque_and_gravity(RigidbodyConstraints constraints, bool movesX, bool movesY, bool movesZ, bool turns)
    {
        Rigidbody rb = null!;
        var start = new Vector3(1f, 2f, 3f);
        var stage = PhysicsStage.Build(s =>
        {
            rb = PhysicsStage.Crate(s, "b", start);
            rb.UseGravity = true;
            rb.Constraints = constraints;
            rb.GameObject.AddComponent<Pusher>().Push = b =>
            {
                // Has a part along each axis, so an axis that stays put does so because it is
                // frozen and not for want of a push.
                b.AddForce(new Vector3(40f, 25f, -30f));
                b.AddTorque(new Vector3(2f, -3f, 4f));
            };
        });

        stage.Steps(50);

        var p = rb.Transform.Position;
        // Exact comparison with the start: a frozen coordinate may not drift by even one bit over
        // the 50 steps.
        Assert.Equal(movesX, p.X != start.X);
        Assert.Equal(movesY, p.Y != start.Y);
        Assert.Equal(movesZ, p.Z != start.Z);
        Assert.Equal(turns, rb.Transform.Rotation != Quaternion.Identity);
    }

    /// <summary>
    /// The strength falls linearly to zero at the radius of 10: 7 * (1 - 2/10) = 5.6 at distance 2,
    /// then 3.5 at 5 and 1.4 at 8. The upward bias of 1 tilts the push but leaves its size alone,
    /// which is why the full length of the velocity is compared.
    /// </summary>
    [Fact]
    public void An_explosion_pushes_away_and_up_weaker_with_distance_and_not_beyond_its_radius()
    {
        var bodies = new List<Rigidbody>();
        float[] distances = [2f, 5f, 8f, 12f];
        var center = new Vector3(0f, 0f, 0f);
        var stage = PhysicsStage.Build(s =>
        {
            for (int i = 0; i < distances.Length; i++)
            {
                // Spread round the centre so "away" differs from body to body.
                float angle = i * MathF.PI / 2f;
                var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distances[i];
                bodies.Add(PhysicsStage.Ball(s, "b" + i, at));
            }
        });

        foreach (var b in bodies)
        {
            b.AddExplosionForce(7f, center, 10f, 1f, ForceMode.Impulse);
        }
        stage.Steps(1);

        float previous = float.MaxValue;
        // Stops before the fourth body, which lies at 12, outside the radius, and is checked for
        // exact rest below.
        for (int i = 0; i < 3; i++)
        {
            var v = bodies[i].Velocity;
            var outward = Vector3.Normalize(bodies[i].Transform.Position - center);
            Assert.True(Vector3.Dot(v, outward) > 0f, $"b{i} moves away");
            Assert.True(v.Y > 0f, $"b{i} is lifted");
            Assert.True(v.Length() < previous, $"b{i} is pushed less than a nearer one");
            // Linear fall-off of a unit-mass body's impulse.
            Assert.Equal(7f * (1f - distances[i] / 10f), v.Length(), 3);
            previous = v.Length();
        }
        Assert.Equal(Vector3.Zero, bodies[3].Velocity);
    }

    /// <summary>
    /// Both pushes go along the body's own +Z, and x, y, z say where that axis points in the world.
    /// A yaw of 90 turns it to +X and a pitch of -90 to +Y. In the last row the roll goes about the
    /// forward axis itself, so it leaves the direction unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f)]
    public void Forces_and_torques_in_body_axes_follow_the_body_rotation(float pitch, float yaw, float roll, float x, float y, float z)
    {
        Rigidbody rb = null!;
        var stage = PhysicsStage.Build(s => rb = PhysicsStage.Crate(s, "b", Vector3.Zero, MathX.Euler(pitch, yaw, roll)));

        rb.AddRelativeForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        rb.AddRelativeTorque(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        // Read before any step: VelocityChange has to show in the velocity at once.
        var v = rb.Velocity;
        var w = rb.AngularVelocity;

        var expected = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(v, expected * 2f) < 1e-4f, $"velocity {v}");
        Assert.True(Vector3.Distance(w, expected * 3f) < 1e-4f, $"angular velocity {w}");
        // One step then carries the body 2 * 0.02 = 0.04 along the expected axis.
        stage.Steps(1);
        Assert.True(Vector3.Distance(rb.Transform.Position, expected * 2f * 0.02f) < 1e-4f);
    }

    /// <summary>
    /// Force and Impulse are divided by the mass, and Force and Acceleration are multiplied by the
    /// step time. Force gives 10 / 2 * 0.02 = 0.1 and Impulse 10 / 2 = 5, while VelocityChange is
    /// taken as it is.
    /// </summary>
    [Theory]
    // 10 N on 2 kg over one 0.02 s step.
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_force_shows_in_the_velocity_after_the_step_it_was_added_for(ForceMode mode, float expectedVelocity)
    {
        Rigidbody rb = null!;
        var stage = PhysicsStage.Build(s =>
        {
            rb = PhysicsStage.Crate(s, "b", Vector3.Zero);
            rb.Mass = 2f;
        });

        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        stage.Steps(1);

        Assert.Equal(expectedVelocity, rb.Velocity.X, 4);
    }

    /// <summary>Launches its object's body from Awake, which runs before the body's own component is effective.</summary>
    private sealed class Launcher : Behaviour
    {
        /// <summary>
        /// Relies on Awake running after the scene callback has added the Rigidbody, since the
        /// lookup would otherwise find none.
        /// </summary>
        protected override void Awake() => GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
    }

    [Fact]
    public void A_push_from_an_earlier_sibling_awake_is_kept()
    {
        Rigidbody rb = null!;
        var stage = PhysicsStage.Build(s =>
        {
            var go = s.Create("b");
            // Must be added before the Rigidbody, as this order is the case under test.
            go.AddComponent<Launcher>();
            go.AddComponent<SphereCollider>();
            rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
        });
        stage.Steps(5);

        Assert.Equal(3f, rb.Velocity.Z, 4);
        // 3 units per second over 5 steps of 0.02 s gives 0.3, so the push counted from the first
        // step on.
        Assert.Equal(0.3f, rb.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The step that takes over a new position must not add gravity to it, so the body is found
    /// exactly where it was put. The step after that adds a normal share, -9.81 * 0.02 = -0.1962.
    /// </summary>
    [Fact]
    public void Setting_the_transform_teleports_the_body_without_its_waiting_velocity_change()
    {
        Rigidbody rb = null!;
        var stage = PhysicsStage.Build(s => rb = PhysicsStage.Ball(s, "b", new Vector3(0f, 50f, 0f), gravity: true));
        stage.Steps(10);
        Assert.True(rb.Transform.Position.Y < 50f);

        rb.Transform.Position = new Vector3(20f, 5f, 0f);
        // Clears the fall speed gathered in the first ten steps, which would otherwise carry the
        // body off its new place.
        rb.Velocity = Vector3.Zero;
        stage.Steps(1);

        Assert.Equal(new Vector3(20f, 5f, 0f), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        stage.Steps(1);
        Assert.Equal(-9.81f * 0.02f, rb.Velocity.Y, 4);
    }

    /// <summary>
    /// Counterpart of the teleport test: writing the rotation alone must not cost the body its
    /// gravity, or one that is turned in each step would hang in the air.
    /// </summary>
    [Fact]
    public void A_body_turned_in_place_every_step_keeps_falling()
    {
        Rigidbody rb = null!;
        float yaw = 0f;
        var stage = PhysicsStage.Build(s =>
        {
            rb = PhysicsStage.Ball(s, "b", new Vector3(0f, 50f, 0f), gravity: true);
            // The captured yaw grows by 3 degrees per call, so each write is a real change of
            // rotation.
            rb.GameObject.AddComponent<Pusher>().Push = b => b.Transform.Rotation = MathX.Euler(0f, yaw += 3f, 0f);
        });
        stage.Steps(50);
        // Precision 0 rounds both sides to whole numbers, so about -10 is expected after 50 steps,
        // which make one second.
        Assert.Equal(-9.81f, rb.Velocity.Y, 0);
    }

    /// <summary>
    /// A smaller scale means less resistance to turning: at 0.25 the same torque must give four
    /// times the spin. The run at scale 1 is the reference, so no inertia value needs to be written
    /// here.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void The_inertia_scale_divides_the_turn_a_torque_gives(float scale)
    {
        // Builds a new stage for each call, so the two runs share no state.
        static float Spin(float yawScale)
        {
            Rigidbody rb = null!;
            var stage = PhysicsStage.Build(s =>
            {
                rb = PhysicsStage.Crate(s, "b", Vector3.Zero);
                rb.InertiaScale = new Vector3(1f, yawScale, 1f);
                rb.GameObject.AddComponent<Pusher>().Push = b => b.AddTorque(new Vector3(0f, 2f, 0f));
            });
            stage.Steps(10);
            return rb.AngularVelocity.Y;
        }
        Assert.Equal(Spin(1f) / scale, Spin(scale), 3);
    }

    /// <summary>
    /// The target is absolute and reached within the step. The facing sides start 0.2 apart (0.5
    /// and 0.7), so the platform meets the crate on the way and ends with its face at 1.5.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moves_exactly_to_its_target_and_pushes_what_is_in_the_way()
    {
        Rigidbody platform = null!;
        Rigidbody crate = null!;
        var stage = PhysicsStage.Build(s =>
        {
            platform = PhysicsStage.Crate(s, "platform", Vector3.Zero);
            platform.IsKinematic = true;
            crate = PhysicsStage.Crate(s, "crate", new Vector3(1.2f, 0f, 0f));
        });

        for (int i = 1; i <= 10; i++)
        {
            // Has to come before the step that is to carry it out.
            platform.MovePosition(new Vector3(0.1f * i, 0f, 0f));
            stage.Steps(1);
            Assert.Equal(0.1f * i, platform.Transform.Position.X, 5);
        }

        // Moving by target leaves no velocity behind that could carry the platform further.
        Assert.Equal(Vector3.Zero, platform.Velocity);
        Assert.True(crate.Transform.Position.X > 1.5f, "The crate was shoved along.");
    }

    [Fact]
    public void A_resting_body_sleeps_and_a_force_wakes_it()
    {
        Rigidbody rb = null!;
        var stage = PhysicsStage.Build(s =>
        {
            PhysicsStage.Box(s, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            rb = PhysicsStage.Crate(s, "b", new Vector3(0f, 0.5f, 0f));
            rb.UseGravity = true;
        });
        // Six simulated seconds, for the crate to come to rest and fall asleep.
        stage.Steps(300);
        Assert.True(rb.IsSleeping);

        // Added while the body sleeps, so it must both wake the body and still count in the next
        // step.
        rb.AddForce(new Vector3(0f, 500f, 0f));
        stage.Steps(2);

        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Y > 0.5f);
    }

    /// <summary>
    /// Attachment must follow changes made after loading. The loose box gets a body of its own,
    /// while the rider has none and is taken over by its new parent's.
    /// </summary>
    [Fact]
    public void Colliders_join_a_rigid_body_added_or_parented_at_run_time()
    {
        BoxCollider loose = null!;
        BoxCollider rider = null!;
        Rigidbody carrier = null!;
        var stage = PhysicsStage.Build(s =>
        {
            loose = PhysicsStage.Box(s, "loose", new Vector3(0f, 5f, 0f), Vector3.One);
            rider = PhysicsStage.Box(s, "rider", new Vector3(10f, 5f, 0f), Vector3.One);
            carrier = PhysicsStage.Crate(s, "carrier", new Vector3(10f, 3f, 0f));
        });
        Assert.Null(loose.AttachedRigidbody);

        // Gravity is left at its default here, and the fall checked below depends on that being
        // on.
        var added = loose.GameObject.AddComponent<Rigidbody>();
        rider.Transform.SetParent(carrier.Transform);
        carrier.Velocity = new Vector3(0f, 0f, 1f);
        stage.Steps(25);

        Assert.Same(added, loose.AttachedRigidbody);
        Assert.Same(carrier, rider.AttachedRigidbody);
        Assert.True(loose.Transform.Position.Y < 4.5f, "The newly simulated box falls.");
        // 25 steps at 1 unit per second make 0.5, and the rider must cover the same way while
        // keeping its height of 5.
        Assert.Equal(0.5f, carrier.Transform.Position.Z, 3);
        Assert.Equal(0.5f, rider.Transform.Position.Z, 3);
        Assert.Equal(5f, rider.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Equal boxes at local heights 0 and 2 average to 1. The sensor at -9 would drag that down if
    /// triggers counted.
    /// </summary>
    [Fact]
    public void The_centre_of_mass_follows_the_solid_colliders_unless_set()
    {
        Rigidbody rb = null!;
        var stage = PhysicsStage.Build(s =>
        {
            rb = PhysicsStage.Crate(s, "b", new Vector3(5f, 0f, 0f));
            var heavy = s.Create("heavy", rb.Transform);
            heavy.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            heavy.AddComponent<BoxCollider>();
            var sensor = s.Create("sensor", rb.Transform);
            sensor.Transform.LocalPosition = new Vector3(0f, -9f, 0f);
            sensor.AddComponent<SphereCollider>().IsTrigger = true;
        });
        stage.Steps(1);

        // Two unit boxes at 0 and 2: the trigger adds no mass.
        Assert.True(Vector3.Distance(rb.CenterOfMass, new Vector3(0f, 1f, 0f)) < 1e-4f);
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, new Vector3(5f, 1f, 0f)) < 1e-4f);

        // An explicit value replaces the computed one and must survive the next step.
        rb.CenterOfMass = new Vector3(0f, -1f, 0f);
        stage.Steps(1);
        Assert.True(Vector3.Distance(rb.WorldCenterOfMass, new Vector3(5f, -1f, 0f)) < 1e-4f);
        Assert.True(Vector3.Distance(rb.Transform.Position, new Vector3(5f, 0f, 0f)) < 1e-4f, "Moving the centre of mass does not move the body.");
    }
}
