using System.Numerics;
using Glimvector.Game.Content.Levels;

namespace Glimvector.Game.Autopilot;

/// <summary>
/// The city's road grid as a player learns it: roads every 64 m both ways, crossings where they meet, and the
/// flyover on the z = 64 road passing over the x = 0 road (no turning there). Routes go from crossing to crossing,
/// a turn costing as much as a stretch of road, so a route keeps to few turns.
/// </summary>
public static class RoadMap
{
    /// <summary>What a turn costs, in metres of road.</summary>
    private const float TurnCost = 30f;

    /// <summary>What turning round costs, in metres of road.</summary>
    private const float TurnRoundCost = 90f;

    /// <summary>What a stretch of the outermost roads costs on top of its length: the trench is just beyond them.</summary>
    private const float EdgeCost = 40f;

    private static readonly float[] Roads = CityPlan.Roads;
    private static readonly int N = Roads.Length;

    /// <summary>The outermost road's centre line: beyond it the slab ends and the trench begins.</summary>
    public static float Edge => Roads[^1];

    /// <summary>The point of the road network nearest <paramref name="p"/>, and whether that road runs along Z.</summary>
    public static Vector2 Snap(Vector2 p, out bool alongZ)
    {
        int ix = Nearest(p.X);
        int iz = Nearest(p.Y);
        float dx = MathF.Abs(p.X - Roads[ix]);
        float dz = MathF.Abs(p.Y - Roads[iz]);
        alongZ = dx <= dz;
        float limit = Edge;
        return alongZ
            ? new Vector2(Roads[ix], Math.Clamp(p.Y, -limit, limit))
            : new Vector2(Math.Clamp(p.X, -limit, limit), Roads[iz]);
    }

    /// <summary>How far <paramref name="p"/> is from the nearest road's centre line.</summary>
    public static float OffRoad(Vector2 p) => Vector2.Distance(p, Snap(p, out _));

    /// <summary>
    /// The way along the roads from <paramref name="from"/> (heading <paramref name="heading"/>) to
    /// <paramref name="to"/>: the start, the crossings passed, and the end, each snapped onto its road.
    /// </summary>
    public static List<Vector2> Route(Vector2 from, Vector2 heading, Vector2 to)
    {
        var start = Snap(from, out bool startZ);
        var goal = Snap(to, out bool goalZ);
        var path = new List<Vector2> { start };
        var (s0, s1) = Ends(start, startZ);
        var (g0, g1) = Ends(goal, goalZ);
        if (SameStretch(s0, s1, g0, g1))
        {
            path.Add(goal);
            return path;
        }

        // Dijkstra over (crossing, the way it was entered), so turns can be priced.
        int states = N * N * 4;
        var cost = new float[states];
        var back = new int[states];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(back, -1);
        var open = new PriorityQueue<int, float>();
        foreach (var end in (ReadOnlySpan<Node>)[s0, s1])
        {
            if (!end.Valid)
            {
                continue;
            }
            var at = Point(end);
            // Standing on the crossing itself: the way is where the vehicle faces.
            var dir = Vector2.DistanceSquared(at, start) > 0.25f ? Dir(at - start) : Axis(heading);
            float c = Vector2.Distance(start, at);
            if (heading.LengthSquared() > 1e-4f && Vector2.Dot(Vector2.Normalize(heading), dir) < -0.3f)
            {
                c += TurnRoundCost;
            }
            int way = Vector2.DistanceSquared(at, start) > 0.25f ? WayOf(dir, startZ) : WayOf(dir, MathF.Abs(dir.Y) > MathF.Abs(dir.X));
            int id = State(end, way);
            if (c < cost[id])
            {
                cost[id] = c;
                open.Enqueue(id, c);
            }
        }
        int best = -1;
        float bestCost = float.PositiveInfinity;
        while (open.TryDequeue(out int id, out float c))
        {
            if (c > cost[id] || c >= bestCost)
            {
                continue;
            }
            var node = NodeOf(id, out int way);
            // Reaching the goal's stretch from one of its ends.
            foreach (var g in (ReadOnlySpan<Node>)[g0, g1])
            {
                if (g.Valid && g.I == node.I && g.J == node.J)
                {
                    var at = Point(node);
                    float rest = Vector2.Distance(at, goal);
                    float turn = rest < 0.5f ? 0f : Turn(node, way, WayOf(Dir(goal - at), goalZ));
                    float total = c + rest + turn;
                    if (float.IsFinite(total) && total < bestCost)
                    {
                        bestCost = total;
                        best = id;
                    }
                }
            }
            for (int next = 0; next < 4; next++)
            {
                if (!Step(node, next, out var to2))
                {
                    continue;
                }
                float turn = Turn(node, way, next);
                if (!float.IsFinite(turn))
                {
                    continue;
                }
                float nc = c + turn + Vector2.Distance(Point(node), Point(to2)) + (OnEdge(node, to2) ? EdgeCost : 0f);
                int nid = State(to2, next);
                if (nc < cost[nid])
                {
                    cost[nid] = nc;
                    back[nid] = id;
                    open.Enqueue(nid, nc);
                }
            }
        }
        if (best < 0)
        {
            path.Add(goal);
            return path;
        }
        var crossings = new List<Vector2>();
        for (int id = best; id >= 0; id = back[id])
        {
            crossings.Add(Point(NodeOf(id, out _)));
        }
        crossings.Reverse();
        foreach (var c in crossings)
        {
            if (Vector2.DistanceSquared(path[^1], c) > 0.01f)
            {
                path.Add(c);
            }
        }
        if (Vector2.DistanceSquared(path[^1], goal) > 0.01f)
        {
            path.Add(goal);
        }
        return path;
    }

    /// <summary>Every crossing of the grid.</summary>
    public static IEnumerable<Vector2> Crossings()
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                yield return new Vector2(Roads[i], Roads[j]);
            }
        }
    }

    // Ways: 0 +X, 1 -X, 2 +Z, 3 -Z.
    private static readonly Vector2[] Ways = [Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY];

    private static bool SameStretch(Node a0, Node a1, Node b0, Node b1) =>
        a0.Equals(b0) && a1.Equals(b1) || a0.Equals(b1) && a1.Equals(b0);

    private static int WayOf(Vector2 dir, bool alongZ) =>
        alongZ ? (dir.Y >= 0 ? 2 : 3) : (dir.X >= 0 ? 0 : 1);

    /// <summary>The grid direction nearest <paramref name="d"/>.</summary>
    private static Vector2 Axis(Vector2 d) =>
        MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, d.Y < 0 ? -1 : 1);

    private static Vector2 Dir(Vector2 d) => d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitY;

    /// <summary>What changing from one way to another costs at a crossing; the flyover's crossing allows none.</summary>
    private static float Turn(Node at, int from, int to)
    {
        if (from == to)
        {
            return 0f;
        }
        bool reverse = (from ^ 1) == to;
        if (IsFlyoverCrossing(at))
        {
            return float.PositiveInfinity;
        }
        return reverse ? TurnRoundCost : TurnCost;
    }

    private static bool OnEdge(Node a, Node b) =>
        a.I == b.I && (a.I == 0 || a.I == N - 1) || a.J == b.J && (a.J == 0 || a.J == N - 1);

    private static bool IsFlyoverCrossing(Node n) =>
        Roads[n.I] == 0f && MathF.Abs(Roads[n.J] - CityPlan.FlyoverZ) < 1f;

    private static bool Step(Node n, int way, out Node to)
    {
        int i = n.I + (way == 0 ? 1 : way == 1 ? -1 : 0);
        int j = n.J + (way == 2 ? 1 : way == 3 ? -1 : 0);
        to = new Node(i, j);
        return i >= 0 && i < N && j >= 0 && j < N;
    }

    /// <summary>The crossings either side of a point on a road (one of them invalid past the last crossing).</summary>
    private static (Node, Node) Ends(Vector2 p, bool alongZ)
    {
        if (alongZ)
        {
            int i = Nearest(p.X);
            var (a, b) = Bracket(p.Y);
            return (new Node(i, a), new Node(i, b));
        }
        int j = Nearest(p.Y);
        var (c, d) = Bracket(p.X);
        return (new Node(c, j), new Node(d, j));
    }

    private static (int, int) Bracket(float v)
    {
        for (int k = 0; k < N; k++)
        {
            if (MathF.Abs(v - Roads[k]) < 0.5f)
            {
                return (k, k);
            }
        }
        if (v < Roads[0])
        {
            return (0, 0);
        }
        for (int k = 0; k + 1 < N; k++)
        {
            if (v < Roads[k + 1])
            {
                return (k, k + 1);
            }
        }
        return (N - 1, N - 1);
    }

    private static int Nearest(float v)
    {
        int best = 0;
        for (int k = 1; k < N; k++)
        {
            if (MathF.Abs(v - Roads[k]) < MathF.Abs(v - Roads[best]))
            {
                best = k;
            }
        }
        return best;
    }

    private static Vector2 Point(Node n) => new(Roads[n.I], Roads[n.J]);

    private static int State(Node n, int way) => ((n.I * N) + n.J) * 4 + way;

    private static Node NodeOf(int state, out int way)
    {
        way = state % 4;
        int cell = state / 4;
        return new Node(cell / N, cell % N);
    }

    private readonly record struct Node(int I, int J)
    {
        public bool Valid => I >= 0;
    }
}
