using System.Buffers;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Glimvector.Engine.Diagnostics;
using Glimvector.Engine.UI;

namespace Glimvector.Engine.Hosting;

/// <summary>
/// Writes a run's trace: JSON lines, one object a line, each flushed as it is written. A state line every
/// <see cref="StateInterval"/> s of unscaled time (<c>t</c>, <c>frame</c>, <c>scene</c>, <c>scenes</c>,
/// <c>timescale</c>, <c>panels</c>, then the game's own fields); an event line (with <c>event</c>) at once for
/// scenes loaded and unloaded, panels shown and hidden, warnings, and whatever the services and the game
/// report to <see cref="TraceHub"/>. Times are those of the frame: the same script gives the same lines.
/// Between state lines a frame writes and allocates nothing.
/// </summary>
public sealed class TraceWriter : ITraceListener, ITraceFields, IDisposable
{
    public const double StateInterval = 0.5;

    private static readonly JsonWriterOptions JsonOptions = new()
    {
        // A file for people and tools, never a page: keep names readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    private static readonly byte[] NewLine = [(byte)'\n'];

    private readonly Stream _out;
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;
    private readonly Lock _gate = new();
    private Runtime? _runtime;
    private double _time;
    private long _frame;
    private double _nextState;
    private bool _broken;

    public TraceWriter(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        _out = output;
        _json = new Utf8JsonWriter(_buffer, JsonOptions);
    }

    /// <summary>Creates (or empties) the trace file; throws the file system's exception when it cannot.</summary>
    public static TraceWriter Create(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        return new TraceWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));
    }

    /// <summary>State lines written so far.</summary>
    public long StateLines { get; private set; }

    /// <summary>Starts listening to a runtime; call before its first scene loads so the trace sees it.</summary>
    public void Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        runtime.Trace.Listen(this);
        runtime.Scenes.SceneLoaded += s => OnEvent("scene_loaded", new TraceField("scene", s.Name), default, default);
        runtime.Scenes.SceneUnloaded += s => OnEvent("scene_unloaded", new TraceField("scene", s.Name), default, default);
        runtime.Ui.PanelChanged += (p, shown) => OnEvent(shown ? "panel_shown" : "panel_hidden", new TraceField("panel", p.Name), default, default);
        runtime.Log.Warned += line => OnEvent("warning", new TraceField("line", line), default, default);
    }

    /// <summary>Stamps what follows with this frame's time (seconds of unscaled time since the first frame).</summary>
    public void BeginFrame(double unscaledSeconds, long frame)
    {
        lock (_gate)
        {
            _time = unscaledSeconds;
            _frame = frame;
        }
    }

    /// <summary>After the frame's simulation: the state line, when one is due.</summary>
    public void AfterFrame()
    {
        if (_time + 1e-6 < _nextState || _runtime is not { } runtime)
        {
            return;
        }
        while (_nextState <= _time + 1e-6)
        {
            _nextState += StateInterval;
        }
        lock (_gate)
        {
            Begin();
            _json.WriteString("scene", runtime.Scenes.Active?.Name);
            _json.WriteStartArray("scenes");
            var loaded = runtime.Scenes.Loaded;
            for (int i = 0; i < loaded.Count; i++)
            {
                _json.WriteStringValue(loaded[i].Name);
            }
            _json.WriteEndArray();
            _json.WriteNumber("timescale", Round(runtime.Time.TimeScale));
            _json.WriteStartArray("panels");
            var panels = runtime.Ui.ShownPanels;
            for (int i = 0; i < panels.Count; i++)
            {
                _json.WriteStringValue(panels[i].Name);
            }
            _json.WriteEndArray();
            runtime.Trace.State?.Write(runtime, this);
            End();
            StateLines++;
        }
    }

    public void OnEvent(string name, in TraceField a, in TraceField b, in TraceField c)
    {
        lock (_gate)
        {
            Begin();
            _json.WriteString("event", name);
            Field(a);
            Field(b);
            Field(c);
            End();
        }
    }

    void ITraceFields.Add(string key, TraceValue value) => Field(new TraceField(key, value));

    void ITraceFields.Add(string key, Vector3 value)
    {
        _json.WriteStartArray(key);
        _json.WriteNumberValue(Round(value.X));
        _json.WriteNumberValue(Round(value.Y));
        _json.WriteNumberValue(Round(value.Z));
        _json.WriteEndArray();
    }

    public void Dispose()
    {
        _runtime?.Trace.Listen(null);
        lock (_gate)
        {
            _json.Dispose();
            _out.Dispose();
            _broken = true;
        }
    }

    private void Begin()
    {
        _json.WriteStartObject();
        _json.WriteNumber("t", Round(_time));
        _json.WriteNumber("frame", _frame);
    }

    private void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        if (!_broken)
        {
            try
            {
                _out.Write(_buffer.WrittenSpan);
                _out.Write(NewLine);
                _out.Flush();
            }
            catch (IOException)
            {
                // A full disk ends the trace, not the game.
                _broken = true;
            }
        }
        _buffer.ResetWrittenCount();
        _json.Reset();
    }

    private void Field(in TraceField f)
    {
        if (f.Key is not { } key)
        {
            return;
        }
        var v = f.Value;
        switch (v.Kind)
        {
            case TraceValueKind.Text:
                _json.WriteString(key, v.Text);
                break;
            case TraceValueKind.Number:
                _json.WriteNumber(key, Round(v.Number));
                break;
            case TraceValueKind.Flag:
                _json.WriteBoolean(key, v.Number != 0);
                break;
            default:
                _json.WriteNull(key);
                break;
        }
    }

    /// <summary>Three decimals: enough to read, and free of the noise of single-precision values.</summary>
    private static double Round(double v) => double.IsFinite(v) ? Math.Round(v, 3) + 0.0 : 0; // + 0.0: no "-0"
}
