using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using Glimvector.Engine.Hosting;
using Glimvector.Engine.Platform;
using Glimvector.Game.Autopilot;
using Glimvector.Game.Frontend;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Tests.Autopilot;

/// <summary>The autopilot plays levels headless through its read-only view, as the game's own proof that they can be won.</summary>
public class AutopilotTests
{
    /// <summary>A level scene from a fresh store, the autopilot at the controls; <paramref name="fixture"/> runs after the first frame.</summary>
    private static (HeadlessHost Host, Glimvector.Game.Autopilot.Autopilot Pilot, StringWriter Report) Start(int level, Action<GameManager>? fixture = null, Stream? trace = null)
    {
        var store = new MemoryStore();
        store.SetInt(SavedKeys.Level, level);
        var host = GameHost.Create(store);
        gameplay.count = 0;
        TraceWriter? writer = null;
        if (trace is not null)
        {
            writer = new TraceWriter(trace);
            writer.Attach(host.Runtime);
            host.Driver.Trace = writer;
        }
        host.Load(GameScenes.MainScene);
        host.Frame();
        fixture?.Invoke(host.Runtime.Scenes.FindObjectOfType<GameManager>()!);
        var report = new StringWriter();
        var pilot = new Glimvector.Game.Autopilot.Autopilot(report, seed: 20, alone: level);
        host.Driver.Hands = new AutopilotDriver(host.Runtime, pilot);
        return (host, pilot, report);
    }

    private static string Play(HeadlessHost host, Glimvector.Game.Autopilot.Autopilot pilot, StringWriter report)
    {
        // Well past any level's clock: the autopilot ends every run by itself.
        host.Driver.Run(FrameClock.Fixed(), frames: 60 * 400);
        Assert.True(pilot.Done, $"the autopilot did not finish:\n{report}");
        return report.ToString();
    }

    [Theory]
    [InlineData(0)] // on the road through two rings
    [InlineData(3)] // a beacon, then ten rings, most in the air
    [InlineData(4)] // a chase past hazard floors
    [InlineData(8)] // no arrow: the city searched for twelve stars
    public void A_whole_level_is_won_through_the_view(int level)
    {
        var (host, pilot, report) = Start(level);
        string said = Play(host, pilot, report);
        Assert.True(pilot.AllWon, said);
        var lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith($"level {level} won in ", lines[0], StringComparison.Ordinal);
        Assert.Equal("1 of 1 levels won", lines[^1][..17]);
        Assert.True(LevelCatalogue.TryGet(level, out var row));
        Assert.Equal(row.ScoreTarget, host.Store.GetInt(SavedKeys.TotalScore));
        // NEXT was pressed: the next level is open.
        Assert.Equal(level + 1, host.Store.GetInt(SavedKeys.SavedQuest));
    }

    [Fact]
    public void A_level_made_unwinnable_is_reported_lost_by_time()
    {
        // The fixture: a target beyond all the rings level 0 holds.
        var (host, pilot, report) = Start(0, gm => gm.scoretowin = 10_000);
        string said = Play(host, pilot, report);
        Assert.False(pilot.AllWon);
        Assert.Equal(["level 0 lost: time", "0 of 1 levels won in 181.0 s of play"], said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(0, host.Store.GetInt(SavedKeys.TotalScore));
    }

    [Fact]
    public void The_same_level_played_twice_is_the_same_run()
    {
        string Run()
        {
            using var trace = new MemoryStream();
            var (host, pilot, report) = Start(2, trace: trace);
            string said = Play(host, pilot, report);
            host.Driver.Trace!.Dispose();
            return said + Encoding.UTF8.GetString(trace.ToArray());
        }
        string first = Run();
        Assert.Contains("level 2 won in", first, StringComparison.Ordinal);
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// The autopilot's own code (all but the view over the runtime and the driver that lays its hands on the
    /// devices) touches nothing but its view, its own types, the base library and the city's public map: no game
    /// object, no field of the game, no store, no clock, no handler. Read from the compiled code itself.
    /// </summary>
    [Fact]
    public void The_autopilot_sees_only_its_view_and_acts_only_through_its_hands()
    {
        var privileged = new[] { typeof(RuntimePlayView), typeof(AutopilotDriver) };
        var assembly = typeof(IPlayView).Assembly;
        var own = assembly.GetTypes().Where(t => t.Namespace == typeof(IPlayView).Namespace && !privileged.Any(p => Within(t, p))).ToList();
        Assert.Contains(typeof(LevelPlayer), own);
        var wrong = new List<string>();
        foreach (var type in own)
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var field in type.GetFields(all))
            {
                if (!Allowed(field.FieldType, privileged))
                {
                    wrong.Add($"{type.Name}.{field.Name} holds a {field.FieldType}");
                }
            }
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                foreach (var used in Touched(method))
                {
                    var declaring = used as Type ?? used.DeclaringType;
                    if (declaring is not null && !Allowed(declaring, privileged))
                    {
                        wrong.Add($"{type.Name}.{method.Name} uses {declaring}.{used.Name}");
                    }
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join('\n', wrong.Distinct()));
        // The reading sees what the view itself uses: the game's objects.
        Assert.Contains(typeof(RuntimePlayView).GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).SelectMany(Touched),
            m => (m as Type ?? m.DeclaringType) == typeof(GameManager));
    }

    private static bool Within(Type t, Type outer)
    {
        for (var x = t; x is not null; x = x.DeclaringType)
        {
            if (x == outer)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Allowed(Type t, Type[] privileged)
    {
        if (t.IsArray || t.IsByRef || t.IsPointer)
        {
            return Allowed(t.GetElementType()!, privileged);
        }
        if (t.IsGenericType && !t.GetGenericArguments().All(a => a.IsGenericParameter || Allowed(a, privileged)))
        {
            return false;
        }
        string ns = t.Namespace ?? "";
        return t.Namespace is null && t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))
            || (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) && ns != "System.Reflection"
            || ns == typeof(IPlayView).Namespace && !privileged.Any(p => Within(t, p))
            // The keys a hand presses, and the city's map a player learns.
            || t == typeof(Engine.Input.Key)
            || t == typeof(Glimvector.Game.Content.Levels.CityPlan) || t == typeof(Glimvector.Game.Content.Levels.Ramp);
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every type, method and field the method's code refers to.</summary>
    private static IEnumerable<MemberInfo> Touched(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            yield break;
        }
        var module = method.Module;
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    yield return module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs)!;
                    i += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }
}
