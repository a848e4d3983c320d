/*
 * Sets the level 0 car near an edge of the city, holds W until it drops into the trench, and reads
 * the trace to confirm that water caused the failure.
 */
using System.Numerics;
using System.Text;
using Glimvector.Engine;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Input;
using Glimvector.Engine.Physics;

namespace Glimvector.Game.Tests.Level;

public class TrenchFailureTests
{
    /// <summary>
    /// The yaw turns the car outward in each row: 0 faces positive z and 90 faces positive x.
    /// </summary>
    [Theory]
    [InlineData(0f, 185f, 0f)]
    [InlineData(0f, -185f, 180f)]
    [InlineData(185f, 0f, 90f)]
    [InlineData(-185f, 64f, -90f)]
    public void Driving_off_any_edge_of_the_city_into_the_trench_fails_the_level_for_water(float x, float z, float yaw)
    {
        var s = LevelScene.Start(LevelScene.Seen(0));
        s.StartPlay();
        s.Host.Frame();
        var stream = new MemoryStream();
        using var trace = new TraceWriter(stream);
        trace.Attach(s.Host.Runtime);
        var body = s.Gm.Player[0].GetComponent<Rigidbody>()!;
        body.Position = new Vector3(x, 0.3f, z);
        body.Rotation = MathX.Euler(0, yaw, 0);
        body.Velocity = Vector3.Zero;

        s.Host.Runtime.Input.ReportKey(Key.W, true);
        // Stops at the first failure; the 600-frame limit keeps a car that never falls from
        // hanging the test and leaves the assert below to report it.
        for (int i = 0; i < 600 && !s.Gm.Failed; i++)
        {
            s.Host.Frame();
        }
        Assert.True(s.Gm.Failed, $"the car went over the edge at {body.Position} and nothing failed");
        Assert.True(body.Position.Y < 0f, "it failed before it reached the trench");
        string lines = Encoding.UTF8.GetString(stream.ToArray());
        Assert.Contains("\"event\":\"level_failed\",\"cause\":\"water\"", lines, StringComparison.Ordinal);
    }
}
