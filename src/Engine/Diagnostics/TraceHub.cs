using System.Numerics;

namespace Glimvector.Engine.Diagnostics;

/// <summary>
/// Where the engine and the game report what a run's trace shows: events as they happen, and the game's own
/// fields of each state line through <see cref="State"/>. With nobody listening an event costs one null test,
/// so call sites need no guard of their own.
/// </summary>
public sealed class TraceHub
{
    private ITraceListener? _listener;

    /// <summary>True while a trace is written; a call site that must build its values first can test it.</summary>
    public bool IsListening => _listener is not null;

    /// <summary>The game's fields of a state line (level, vehicle, what the player controls, ...); null writes none.</summary>
    public ITraceState? State { get; set; }

    /// <summary>Sets the one listener (null stops listening).</summary>
    public void Listen(ITraceListener? listener) => _listener = listener;

    public void Event(string name) => _listener?.OnEvent(name, default, default, default);

    public void Event(string name, string key, TraceValue value) =>
        _listener?.OnEvent(name, new TraceField(key, value), default, default);

    public void Event(string name, string key1, TraceValue value1, string key2, TraceValue value2) =>
        _listener?.OnEvent(name, new TraceField(key1, value1), new TraceField(key2, value2), default);

    public void Event(string name, string key1, TraceValue value1, string key2, TraceValue value2, string key3, TraceValue value3) =>
        _listener?.OnEvent(name, new TraceField(key1, value1), new TraceField(key2, value2), new TraceField(key3, value3));
}

/// <summary>A value of a trace line: text, a number, a flag or nothing; made without boxing.</summary>
public readonly struct TraceValue
{
    private TraceValue(TraceValueKind kind, string? text, double number)
    {
        Kind = kind;
        Text = text;
        Number = number;
    }

    public TraceValueKind Kind { get; }

    public string? Text { get; }

    public double Number { get; }

    public static TraceValue Null => default;

    public static implicit operator TraceValue(string? text) =>
        text is null ? default : new TraceValue(TraceValueKind.Text, text, 0);

    public static implicit operator TraceValue(double number) => new(TraceValueKind.Number, null, number);

    public static implicit operator TraceValue(int number) => new(TraceValueKind.Number, null, number);

    public static implicit operator TraceValue(bool flag) => new(TraceValueKind.Flag, null, flag ? 1 : 0);

    public static TraceValue FromString(string? text) => text;

    public static TraceValue FromDouble(double number) => number;

    public static TraceValue FromInt32(int number) => number;

    public static TraceValue FromBoolean(bool flag) => flag;
}

public enum TraceValueKind
{
    Null,
    Text,
    Number,
    Flag,
}

/// <summary>One named value of an event; a field without a key is absent.</summary>
public readonly record struct TraceField(string? Key, TraceValue Value)
{
    public bool IsPresent => Key is not null;
}

/// <summary>Writes events as they are reported.</summary>
public interface ITraceListener
{
    /// <summary>An event with up to three fields (absent ones have no key). May be called from any thread.</summary>
    void OnEvent(string name, in TraceField a, in TraceField b, in TraceField c);
}

/// <summary>The game's part of each state line. Writes nothing where it has nothing to say (outside a level).</summary>
public interface ITraceState
{
    void Write(Runtime runtime, ITraceFields fields);
}

/// <summary>Where a state line's fields go.</summary>
public interface ITraceFields
{
    void Add(string key, TraceValue value);

    void Add(string key, Vector3 value);
}
