/*
 * Checks how CharacterMover slides, lands, climbs ledges and handles slopes. Ground builds a floor
 * with a player on it and lets a test add its own obstacles. Walk then alternates one physics step
 * with one Move, adding a steady downward pull so that the mover keeps touching the floor. The
 * tests read the final position, the grounded state and the collision flags.
 */
using System.Numerics;
using Glimvector.Engine.Physics;

namespace Glimvector.Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// Must equal the frame time set in PhysicsStage.Build, or the speeds given to Walk would no
    /// longer match simulated time.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>A floor whose top is y = 0, a player standing on it at the origin, and whatever else the test adds.</summary>
    private static (PhysicsStage Stage, CharacterMover Mover) Ground(Action<Scene>? more = null)
    {
        CharacterMover mover = null!;
        var stage = PhysicsStage.Build(s =>
        {
            PhysicsStage.Box(s, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            more?.Invoke(s);
            var player = s.Create("player");
            player.Transform.Position = new Vector3(0f, 0.1f, 0f);
            mover = player.AddComponent<CharacterMover>();
            // Lifts the shape by 1 so that the transform marks the feet, which is why the tests
            // expect heights near 0 on the floor.
            mover.Center = new Vector3(0f, 1f, 0f);
        });
        return (stage, mover);
    }

    /// <summary>Walks at <paramref name="velocity"/> with gravity pulling for <paramref name="frames"/> frames.</summary>
    private static CollisionFlags Walk(PhysicsStage stage, CharacterMover mover, Vector3 velocity, int frames)
    {
        // Holds the result of the latest Move, so the caller learns how the walk ended and not
        // what was touched on the way. With zero frames it stays None.
        var flags = CollisionFlags.None;
        for (int i = 0; i < frames; i++)
        {
            stage.Steps(1);
            // The pull is a constant speed of 2, or 0.04 per frame, and does not build up as a
            // real fall would.
            flags = mover.Move((velocity + new Vector3(0f, -2f, 0f)) * Dt);
        }
        return flags;
    }

    /// <summary>
    /// 50 frames at speed 3 would cover 3 units on each axis. The wall stops X about 0.5 to 0.7
    /// short of its face, while Z must lose nothing to the contact.
    /// </summary>
    [Fact]
    public void The_mover_slides_along_a_wall_and_stays_grounded()
    {
        // The wall's face is at x = 1.5.
        var (stage, mover) = Ground(s => PhysicsStage.Box(s, "wall", new Vector3(2f, 2f, 0f), new Vector3(1f, 4f, 40f)));

        var flags = Walk(stage, mover, new Vector3(3f, 0f, 3f), 50);

        var p = mover.Transform.Position;
        Assert.InRange(p.X, 0.8f, 1.0f);
        Assert.InRange(p.Z, 2.9f, 3.01f);
        Assert.InRange(p.Y, 0f, 0.1f);
        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        Assert.Equal(3f, mover.Velocity.Z, 1);
    }

    [Fact]
    public void The_mover_falls_until_it_lands_and_only_then_is_grounded()
    {
        var (stage, mover) = Ground();
        mover.Transform.Position = new Vector3(0f, 3f, 0f);

        Walk(stage, mover, Vector3.Zero, 1);
        Assert.False(mover.IsGrounded);

        float fall = 0f;
        // Each drop is 0.01962 longer than the last, so the floor is reached after about 17 moves.
        // The limit of 100 makes a mover that never lands fail the assertion instead of looping
        // for ever.
        for (int i = 0; i < 100 && !mover.IsGrounded; i++)
        {
            stage.Steps(1);
            fall += 9.81f * Dt * Dt;
            mover.Move(new Vector3(0f, -fall * 5f, 0f));
        }

        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.1f);
    }

    [Theory]
    // A kerb lower than the step offset is walked onto; a higher ledge blocks.
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void The_mover_climbs_ledges_up_to_its_step_offset(float height, bool climbs)
    {
        // The ledge starts at x = 2.
        var (stage, mover) = Ground(s => PhysicsStage.Box(s, "ledge", new Vector3(7f, height / 2f, 0f), new Vector3(10f, height, 10f)));

        // 60 frames of 0.06 cover 3.6 units, enough to get past x = 3 if the ledge at 2 does not
        // block.
        Walk(stage, mover, new Vector3(3f, 0f, 0f), 60);

        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 3f, $"walked on to {p}");
            Assert.InRange(p.Y, height, height + 0.1f);
        }
        else
        {
            Assert.InRange(p.X, 1.3f, 1.5f);
            Assert.InRange(p.Y, 0f, 0.1f);
        }
        Assert.True(mover.IsGrounded);
    }

    /// <summary>
    /// Both ramps are centred at floor height, so their lower halves are buried and the slopes rise
    /// out of the floor a little under 4 units from the start.
    /// </summary>
    [Fact]
    public void The_mover_walks_up_a_gentle_slope_but_not_a_steep_one()
    {
        var (stage, mover) = Ground(s =>
        {
            // A ramp rising towards +Z at 30 degrees, and one towards −Z at 60 degrees.
            var gentle = PhysicsStage.Box(s, "gentle", new Vector3(0f, 0f, 4f), new Vector3(4f, 0.2f, 8f));
            gentle.Transform.Rotation = MathX.Euler(-30f, 0f, 0f);
            var steep = PhysicsStage.Box(s, "steep", new Vector3(0f, 0f, -4f), new Vector3(4f, 0.2f, 8f));
            steep.Transform.Rotation = MathX.Euler(60f, 0f, 0f);
        });

        Walk(stage, mover, new Vector3(0f, 0f, 3f), 120);
        Assert.True(mover.Transform.Position.Y > 1f, $"climbed to {mover.Transform.Position}");

        // Back to the start, so the steep ramp is tried from the same place.
        mover.Transform.Position = new Vector3(0f, 0.1f, 0f);
        Walk(stage, mover, new Vector3(0f, 0f, -3f), 120);
        Assert.True(mover.Transform.Position.Y < 0.5f, $"held below at {mover.Transform.Position}");
    }
}
