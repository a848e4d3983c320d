using System.Numerics;

namespace Glimvector.Engine.Animation;

/// <summary>What happens when a clip's time passes its end.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end and stops; the last pose stays.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Holds the last pose and keeps playing until stopped.</summary>
    Clamp,
}

/// <summary>Which part of a transform's local pose a track drives.</summary>
public enum TrackProperty
{
    Position,
    Rotation,
    Scale,
}

/// <summary>
/// Keyframed local position, rotation and scale tracks on transforms named by a path relative to the animating
/// object ("" the object itself, "Wing_L", "Body/Rotor"). Between keys position and scale move linearly and rotation
/// by normalised quaternion lerp; before the first key and after the last the end keys hold.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformTrack> _tracks = [];

    public AnimationClip(string name, WrapMode wrap = WrapMode.Once)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Wrap = wrap;
    }

    public string Name { get; }

    public WrapMode Wrap { get; set; }

    /// <summary>Seconds: the latest key of any track.</summary>
    public float Length { get; private set; }

    /// <summary>Grows when a track is added, so players rebind.</summary>
    internal int Version { get; private set; }

    internal IReadOnlyList<TransformTrack> Tracks => _tracks;

    public AnimationClip AddPosition(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(path, TrackProperty.Position, keys, static v => new Vector4(v, 0f));

    public AnimationClip AddScale(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(path, TrackProperty.Scale, keys, static v => new Vector4(v, 0f));

    public AnimationClip AddRotation(string path, params (float Time, Quaternion Value)[] keys) =>
        Add(path, TrackProperty.Rotation, keys, static q => ToVector(Quaternion.Normalize(q)));

    /// <summary>Rotation keys given as Euler angles in degrees.</summary>
    public AnimationClip AddEuler(string path, params (float Time, Vector3 Degrees)[] keys) =>
        Add(path, TrackProperty.Rotation, keys, static e => ToVector(MathX.Euler(e)));

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private AnimationClip Add<T>(string path, TrackProperty property, (float Time, T Value)[] keys, Func<T, Vector4> pack)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException($"Track '{path}' {property} of clip '{Name}' has no keys.", nameof(keys));
        }
        foreach (var t in _tracks)
        {
            if (t.Path == path && t.Property == property)
            {
                throw new ArgumentException($"Clip '{Name}' already has a {property} track on '{path}'.", nameof(path));
            }
        }
        var ordered = keys.OrderBy(k => k.Time).ToArray();
        var times = new float[ordered.Length];
        var values = new Vector4[ordered.Length];
        for (int i = 0; i < ordered.Length; i++)
        {
            if (!float.IsFinite(ordered[i].Time) || ordered[i].Time < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(keys), $"Key times of clip '{Name}' must be finite and not negative.");
            }
            times[i] = ordered[i].Time;
            values[i] = pack(ordered[i].Value);
        }
        _tracks.Add(new TransformTrack(path, property, times, values));
        Length = Math.Max(Length, times[^1]);
        Version++;
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>One property of one transform over time; rotations are stored as (x, y, z, w).</summary>
internal sealed class TransformTrack(string path, TrackProperty property, float[] times, Vector4[] values)
{
    public string Path { get; } = path;

    public TrackProperty Property { get; } = property;

    public Vector4 Sample(float time)
    {
        // First key later than the time.
        int lo = 0;
        int hi = times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        if (lo == 0)
        {
            return values[0];
        }
        if (lo == times.Length)
        {
            return values[^1];
        }
        float t0 = times[lo - 1];
        float f = (time - t0) / (times[lo] - t0);
        var a = values[lo - 1];
        var b = values[lo];
        if (Property != TrackProperty.Rotation)
        {
            return Vector4.Lerp(a, b, f);
        }
        if (Vector4.Dot(a, b) < 0f)
        {
            b = -b;
        }
        return Vector4.Normalize(Vector4.Lerp(a, b, f));
    }
}
