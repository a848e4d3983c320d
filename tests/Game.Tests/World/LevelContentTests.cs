/*
 * Checks the built city and the level data against each other, for levels 0 to 9. Some tests
 * inspect the game objects of one world that is built on first use and shared, so they must only
 * read it. Others work on the layout data alone and simulate the intended route step by step,
 * adding up its time and score or tracking which objectives are shown. The helpers at the end walk
 * a level's object tree and find objects by tag, or by the kind and id in their names.
 */
using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.Physics;
using Glimvector.Game.Common;
using Glimvector.Game.Content.Levels;
using Glimvector.Game.Level;
using Glimvector.Game.Player;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.World;

public class LevelContentTests
{
    /// <summary>Speed of the intended route, on the road and in the water, metres per second (well under the vehicles' top speeds).</summary>
    private const float RouteSpeed = 15f;

    /// <summary>Seconds a switch into the flyer costs.</summary>
    private const float TakeOffSeconds = 2.1f;

    /// <summary>
    /// The world is loaded when a test first asks for it, and once for all cases. Lazy also keeps
    /// an exception from its factory, so if the load fails, each test that needs the world reports
    /// that same failure.
    /// </summary>
    private static readonly Lazy<(Engine.Hosting.HeadlessHost Host, GameManager Gm)> Built = new(WorldFixture.LoadWorld);

    private static GameManager World => Built.Value.Gm;

    /// <summary>
    /// Feeds the tests that run once per level. A new level is covered by them only when its number
    /// is added here.
    /// </summary>
    public static TheoryData<int> Levels() => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_its_spawn_on_a_road_and_an_objective_with_the_pointer_tag(int level)
    {
        Assert.True(LevelCatalogue.TryGet(level, out var row));
        var spawn = World.PlayerPos[level].Transform.Position;
        Assert.True(CityPlan.IsOnRoad(spawn.X, spawn.Z), $"spawn {spawn} is not on a road");
        // The height must lie between 0.1 and 1, so a spawn exactly at height 0 fails.
        Assert.InRange(spawn.Y, 0.1f, 1f);
        // Tagged ignores whether an object is active, so an objective that starts hidden counts
        // too.
        Assert.NotEmpty(Tagged(World.Levels[level], row.PointerTag));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Objectives_and_car_paths_keep_to_the_roads_clear_of_the_blocks(int level)
    {
        foreach (var item in LevelLayouts.All[level].Items)
        {
            // Near compares X and Z only, so an item at any height above the centre of the dome or
            // the roof counts as on the landmark.
            bool onLandmark = Near(item.Position, CityPlan.DomeCentre) || Near(item.Position, CityPlan.RoofCentre);
            // These kinds and the landmark items may stand off the road. The continue skips their
            // paths as well as their positions.
            if (item.Kind is MissionKind.CarDoor or MissionKind.Bike or MissionKind.Group || onLandmark)
            {
                continue;
            }
            Assert.True(CityPlan.IsOnRoad(item.Position.X, item.Position.Z), $"level {level}: {item.Id} at {item.Position} is inside a block");
            foreach (var p in item.Path)
            {
                Assert.True(CityPlan.IsOnRoad(p.X, p.Z), $"level {level}: {item.Id} drives through {p}");
            }
        }

        static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1f && MathF.Abs(a.Z - b.Z) < 1f;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_flight_leg_of_the_route_is_clear_of_the_city(int level)
    {
        var layout = LevelLayouts.All[level];
        var physics = Built.Value.Host.Runtime.Physics;
        // Each leg starts where the step before it ended. That is why the position moves on after
        // driven steps too, although only flown ones are tested.
        var from = layout.SpawnPosition;
        foreach (var step in layout.Route)
        {
            var to = layout.Find(step.Target)!.Position;
            if (step.How == Leg.Fly)
            {
                // The ray starts 1.5 m above the last position but ends at the objective itself,
                // so the leg is measured from the raised point.
                var start = from + new Vector3(0, 1.5f, 0);
                var leg = to - start;
                // The ray is as long as the leg, so a building behind the objective does not
                // count, and the mask limits hits to the city layers.
                bool blocked = physics.Raycast(start, Vector3.Normalize(leg), leg.Length(), WorldLayers.CityMask, out var hit);
                Assert.False(blocked, $"level {level}: the flight to {step.Target} hits {(blocked ? hit.GameObject.Name : "")} at {hit.Point}");
            }
            from = to;
        }
    }

    /// <summary>
    /// The last number is a minimum, so a level may gain objects of a tag without breaking its
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0, Tags.Rings, 6)]
    [InlineData(1, Tags.Rescue, 4)]
    [InlineData(2, Tags.Chase, 1)]
    [InlineData(3, Tags.Rings, 10)]
    [InlineData(4, Tags.Chase, 1)]
    [InlineData(5, Tags.Stars, 14)]
    [InlineData(5, Tags.ShowPanel, 1)]
    [InlineData(6, Tags.Parking, 1)]
    [InlineData(7, Tags.Rescue, 1)]
    [InlineData(7, Tags.Rings, 8)]
    [InlineData(8, Tags.Stars, 12)]
    [InlineData(8, Tags.CarDoor, 1)]
    [InlineData(8, Tags.Bike, 1)]
    [InlineData(9, Tags.Chase, 1)]
    public void Mission_objects_carry_their_tag_and_a_trigger(int level, string tag, int atLeast)
    {
        // Objects without a collider are dropped before the count. They do not help to reach the
        // minimum, and the trigger check does not see them.
        var tagged = Tagged(World.Levels[level], tag).Where(o => o.GetComponent<Collider>() is not null).ToList();
        Assert.True(tagged.Count >= atLeast, $"level {level}: {tagged.Count} '{tag}' objects with a collider");
        Assert.All(tagged, o => Assert.True(o.GetComponent<Collider>()!.IsTrigger, $"{o.Name} is not a trigger"));
        // For these four tags the collider must be a box; for the others any collider type will
        // do.
        if (tag is Tags.Rings or Tags.Stars or Tags.Chase or Tags.Parking)
        {
            Assert.All(tagged, o => Assert.NotNull(o.GetComponent<BoxCollider>()));
        }
    }

    /// <summary>
    /// The third value counts links, not objects: 4 links from b1 mean five objects in the chain.
    /// </summary>
    [Theory]
    [InlineData(1, "b1", 4, Tags.Rings)]
    [InlineData(3, "beacon", 10, Tags.Rings)]
    [InlineData(5, "s1", 14, Tags.Stars)]
    public void Chains_lead_from_the_first_objective_through_hidden_ones_to_the_end(int level, string first, int links, string lastTag)
    {
        var at = ById(level, first);
        Assert.True(at.ActiveSelf);
        int count = 0;
        // The walk ends at the first object that has no rescueobj or whose nextobj is null. The
        // last object is therefore reached and its tag can be checked below.
        while (at.GetComponent<rescueobj>() is { nextobj: { } next })
        {
            Assert.False(next.ActiveSelf, $"{next.Name} should wait hidden until {at.Name} is reached");
            at = next;
            count++;
        }
        Assert.Equal(links, count);
        Assert.Equal(lastTag, at.Tag);
    }

    [Fact]
    public void Level_five_chain_passes_the_instruction_point_and_level_seven_rescue_sets_up_the_race()
    {
        var instructionPoints = OfKind(5, MissionKind.InstructionPoint);
        Assert.Single(instructionPoints);
        // The object after the instruction point must carry the star tag, so the chain goes on to
        // stars from there.
        Assert.Equal(Tags.Stars, instructionPoints[0].GetComponent<rescueobj>()!.nextobj!.Tag);

        var link = OfKind(7, MissionKind.Rescue)[0].GetComponent<rescueobj>()!;
        // Compared by reference: the rescue must hold the very car in slot 5, not one like it.
        Assert.Same(World.carstochse[5], link.RacingCar);
        Assert.Equal(Tags.Rings, link.nextobj!.Tag);
        Assert.NotEmpty(OfKind(7, MissionKind.FinishLine));
        Assert.NotEmpty(OfKind(7, MissionKind.BikeFinishLine));
        // A ring is worth 10 points, as in RouteScore, so a target of 80 would need at least eight
        // rings.
        Assert.True(OfKind(7, MissionKind.Ring).Count * 10 >= Row(7).ScoreTarget, "the race's rings must reach the target");
    }

    [Fact]
    public void Mission_vehicles_sit_in_their_slots_and_drive_their_paths()
    {
        Assert.Equal(MainSceneBuilder.MissionVehicleCount, World.carstochse.Length);
        var chased = Assert.Single(OfKind(2, MissionKind.ChaseCar));
        // The slot number is the contract here: slot 0 holds the chased car of level 2, and slots
        // 3 and 4 hold cars placed directly under level 6. Reordering the array breaks these
        // links.
        Assert.Same(chased, World.carstochse[0]);
        Assert.Same(World.Levels[6].Transform, World.carstochse[3].Transform.Parent);
        Assert.Same(World.Levels[6].Transform, World.carstochse[4].Transform.Parent);
        Assert.NotNull(World.carstochse[3].GetComponent<RaceCar>());
        // The gm of a RaceCar is the game object that carries the manager, not the GameManager
        // component.
        Assert.Same(World.GameObject, World.carstochse[4].GetComponent<RaceCar>()!.gm);
        Assert.Equal(Tags.Chase, World.carstochse[0].Tag);
        // The parts that fly off when it blows apart: body, lights, four wheels and the reticle, each drawn on its own.
        var blast = chased.GetComponent<CarBlast>()!;
        // The blast component starts disabled and its effect inactive, so the car is whole until
        // something switches them on.
        Assert.False(blast.Enabled);
        Assert.Equal(7, blast.DetachableObjects.Length);
        Assert.False(blast.BlastEffect!.ActiveSelf);
        Assert.All(blast.DetachableObjects, p => Assert.Same(chased.Transform, p!.Transform.Parent));
        Assert.All(blast.DetachableObjects, p => Assert.NotNull(p!.GetComponent<Engine.Rendering.MeshRenderer>()));
        Assert.NotNull(blast.BlastSound);
        Assert.NotNull(chased.GetComponent<Engine.Audio.AudioSource>());
        foreach (var car in new[] { World.carstochse[0], World.carstochse[3], World.carstochse[4] })
        {
            Assert.False(car.ActiveSelf, $"{car.Name} waits hidden for the level start");
            // The driver's path must be longer than 100, which a missing or collapsed path would
            // not be.
            Assert.True(car.GetComponent<Packages.PathDriver>()!.Length > 100f);
        }
    }

    [Fact]
    public void The_trench_round_the_city_is_water()
    {
        var water = new List<GameObject>();
        // The search fills the list it is given and returns whether it found anything, so the
        // count below is read from the list.
        Assert.True(Built.Value.Host.Runtime.Scenes.FindGameObjectsWithTag(Tags.Water, water));
        Assert.Equal(4, water.Count);
        Assert.All(water, w => Assert.True(w.GetComponent<BoxCollider>()!.IsTrigger));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_intended_route_wins_within_sixty_percent_of_the_clock(int level)
    {
        var layout = LevelLayouts.All[level];
        var row = Row(level);
        float seconds = 0;
        var from = layout.SpawnPosition;
        // Set by the first flown leg and not cleared again, so the route pays the take-off time
        // once at most, even if it drives between two flights.
        bool flying = false;
        foreach (var step in layout.Route)
        {
            var item = layout.Find(step.Target) ?? throw new InvalidOperationException($"route names '{step.Target}'");
            var to = item.Position;
            switch (step.How)
            {
                case Leg.Drive:
                    // On the grid the road distance is the walk along the two axes.
                    seconds += (MathF.Abs(to.X - from.X) + MathF.Abs(to.Z - from.Z)) / RouteSpeed;
                    break;
                case Leg.Fly:
                    // A flight goes in a straight line, unlike a drive. A first flight of 30 m
                    // costs 2.1 + 2 = 4.1 seconds, a later one 2 seconds.
                    seconds += (flying ? 0 : TakeOffSeconds) + Vector3.Distance(from, to) / RouteSpeed;
                    flying = true;
                    break;
                case Leg.Catch:
                    float gap = MathF.Abs(to.X - from.X) + MathF.Abs(to.Z - from.Z);
                    // This must hold before the division below: an equal speed would divide by
                    // zero, and a faster car would give a negative time.
                    Assert.True(item.Speed < RouteSpeed, "a chased car must be slower than the route speed");
                    // The gap closes at the difference of the speeds: 50 m behind a car doing 10
                    // m/s takes 50 / (15 - 10) = 10 seconds.
                    seconds += gap / (RouteSpeed - item.Speed);
                    break;
            }
            seconds += step.ExtraSeconds;
            // After the beacon the route goes on from the position of its racing car, not from the
            // beacon, so the next leg is measured from there.
            from = step.Target == "beacon" && item.RacingCar is { } grid ? layout.Find(grid)!.Position : to;
        }
        // With a limit of 100 seconds the route may take 60, which leaves the rest for a player
        // who drives less directly.
        Assert.True(seconds <= 0.6f * row.TimeLimit, $"level {level}: route {seconds:0.0} s of {row.TimeLimit} s");
        int reward = RouteScore(layout);
        Assert.True(reward >= row.ScoreTarget, $"level {level}: the route scores {reward} of {row.ScoreTarget}");
    }

    /// <summary>
    /// Along the intended route, the arrow always points at the next objective: from where the player is, the
    /// nearest shown object with the arrow's tag is that objective, or the group it sits in standing on it. Reaching an objective
    /// hides it and, as the mission triggers do, reveals what it leads to and turns the arrow to that tag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_arrow_leads_from_each_objective_of_the_route_to_the_next(int level)
    {
        var layout = LevelLayouts.All[level];
        var row = Row(level);
        // A level that hides the pointer has no arrow to follow, so its case passes without
        // checking anything.
        if (row.StartStep == LevelStartStep.HidePointer)
        {
            return;
        }
        // Shown at the start, and by the level controller: the chase target of level 2.
        var shown = layout.Items.Where(i => !i.Hidden || (i.CarSlot == 0 && row.StartStep == LevelStartStep.ShowChaseTarget)).Select(i => i.Id).ToHashSet();
        string tag = row.PointerTag;
        var at = layout.SpawnPosition;
        foreach (var step in layout.Route)
        {
            var target = layout.Find(step.Target)!;
            // An item counts as shown only if its parent, when it has one, is shown too. The
            // function reads the set as it stands at each call, so it follows the changes made
            // below.
            bool Shown(MissionItem i) => shown.Contains(i.Id) && (i.Parent is null || shown.Contains(i.Parent));
            // MinBy gives null when no shown item has the tag, which the next assert reports.
            // Squared distance gives the same order as distance.
            var nearest = layout.Items.Where(i => Shown(i) && i.Tag == tag).MinBy(i => Vector3.DistanceSquared(i.Position, at));
            Assert.True(nearest is not null, $"level {level}: nothing tagged '{tag}' for the arrow on the way to {step.Target}");
            // The arrow may point at the group instead of the objective inside it, but only if the
            // two are less than 3 m apart.
            bool atTarget = nearest.Id == target.Id || (nearest.Id == target.Parent && Vector3.Distance(nearest.Position, target.Position) < 3f);
            Assert.True(atTarget, $"level {level}: on the way to {step.Target} the arrow points at {nearest.Id} at {nearest.Position}");
            Assert.True(Shown(target), $"level {level}: {step.Target} is still hidden when the route gets there");

            // A chased car stays in the shown set after its step, while other objectives are
            // hidden once reached.
            if (target.Kind != MissionKind.ChaseCar)
            {
                shown.Remove(target.Id);
            }
            // Rings lead on only in level 3 and stars only in level 5. Elsewhere reaching one
            // hides it but reveals nothing, and the arrow keeps its tag.
            bool chains = target.Kind is MissionKind.Rescue or MissionKind.InstructionPoint
                || (target.Kind == MissionKind.Ring && level == 3) || (target.Kind == MissionKind.Star && level == 5);
            if (chains && target.Next is { } next)
            {
                shown.Add(next);
                tag = layout.Find(next)!.Tag;
            }
            // If the objective names a racing car, the nearest object is next judged from that
            // car's position, as the player goes on from there.
            at = target.RacingCar is { } grid ? layout.Find(grid)!.Position : target.Position;
        }
    }

    [Fact]
    public void Level_six_race_cars_arrive_after_the_route_but_before_the_clock()
    {
        var layout = LevelLayouts.All[6];
        var parking = layout.Find("parking")!.Position;
        var spawn = layout.SpawnPosition;
        // The player's time is the road distance along both axes at the route speed, as for a
        // driven leg above.
        float player = (MathF.Abs(parking.X - spawn.X) + MathF.Abs(parking.Z - spawn.Z)) / RouteSpeed;
        foreach (var racer in layout.Items.Where(i => i.Kind == MissionKind.RaceCar))
        {
            float length = 0;
            // Starts at 1 because each turn adds the stretch from the previous point to this one;
            // a path of n points has n - 1 stretches.
            for (int i = 1; i < racer.Path.Count; i++)
            {
                length += Vector3.Distance(racer.Path[i - 1], racer.Path[i]);
            }
            float arrival = length / racer.Speed;
            // The racers must leave the player a margin of 8 seconds: if the route takes 20
            // seconds, a racer may not arrive at 28 or earlier.
            Assert.True(arrival > player + 8f, $"{racer.Id} arrives at {arrival:0.0} s, the route takes {player:0.0} s");
            Assert.True(arrival < Row(6).TimeLimit, $"{racer.Id} must be a threat: arrives at {arrival:0.0} s");
            // The path has to end within half a metre of the parking spot on each axis, or the
            // arrival time above would be for another place.
            Assert.Equal(parking.X, racer.Path[^1].X, 0.5f);
            Assert.Equal(parking.Z, racer.Path[^1].Z, 0.5f);
        }
    }

    /// <summary>
    /// Fails the calling test when the catalogue has no such level, so callers can use the row
    /// unchecked.
    /// </summary>
    private static LevelRow Row(int level)
    {
        Assert.True(LevelCatalogue.TryGet(level, out var row));
        return row;
    }

    /// <summary>Score of the route's objectives: rings and stars 10, orbs 50, catches and parking the target.</summary>
    private static int RouteScore(LevelLayout layout)
    {
        int score = 0;
        foreach (var step in layout.Route)
        {
            // Kinds not named here, such as Rescue, add nothing. Three rings and one score sphere
            // make 80.
            score += layout.Find(step.Target)!.Kind switch
            {
                MissionKind.Ring or MissionKind.Star => 10,
                MissionKind.ScoreSphere => 50,
                MissionKind.ChaseCar or MissionKind.Parking => 1000,
                _ => 0,
            };
        }
        return score;
    }

    /// <summary>A level's objects of one kind, found by the names the level builder gives them ("Ring r1").</summary>
    private static List<GameObject> OfKind(int level, MissionKind kind)
    {
        var found = new List<GameObject>();
        Walk(World.Levels[level].Transform, t =>
        {
            // The space after the kind matters: without it, a search for Bike would also find the
            // names that begin with BikeFinishLine.
            if (t.GameObject.Name.StartsWith($"{kind} ", StringComparison.Ordinal))
            {
                found.Add(t.GameObject);
            }
        });
        return found;
    }

    /// <summary>
    /// Finds the first object, parents before children, whose name ends in a space and the id. The
    /// space keeps b1 from matching a longer id such as bb1. A missing id throws, so a typing error
    /// in a test does not look like an empty chain.
    /// </summary>
    private static GameObject ById(int level, string id)
    {
        GameObject? found = null;
        Walk(World.Levels[level].Transform, t =>
        {
            if (t.GameObject.Name.EndsWith($" {id}", StringComparison.Ordinal))
            {
                found ??= t.GameObject;
            }
        });
        return found ?? throw new InvalidOperationException($"level {level} has no '{id}'");
    }

    /// <summary>
    /// Visits an object before its children and does not check whether it is active, so hidden
    /// objectives are found too.
    /// </summary>
    private static void Walk(Transform t, Action<Transform> visit)
    {
        visit(t);
        foreach (var c in t.Children)
        {
            Walk(c, visit);
        }
    }

    /// <summary>
    /// Searches the whole tree under the root, the root included, and returns an empty list when
    /// nothing has the tag.
    /// </summary>
    private static List<GameObject> Tagged(GameObject root, string tag)
    {
        var found = new List<GameObject>();
        Collect(root.Transform, tag, found);
        return found;
    }

    private static void Collect(Transform t, string tag, List<GameObject> found)
    {
        if (t.GameObject.Tag == tag)
        {
            found.Add(t.GameObject);
        }
        foreach (var c in t.Children)
        {
            Collect(c, tag, found);
        }
    }
}
