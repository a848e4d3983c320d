using System.Numerics;

namespace Glimvector.Engine.Animation;

/// <summary>
/// Weighted mix of clip samples onto the transforms below one root. Each animated (transform, property) pair is a
/// slot; every frame the players add their samples with weights, and the normalised sum is written. Slots no clip
/// touched this frame are left alone, so code may move those transforms freely.
/// </summary>
internal sealed class PoseMixer(Transform root, string owner)
{
    private readonly Dictionary<(string Path, TrackProperty Property), int> _slotIndex = [];
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Slot[] _slots = [];
    private int _count;

    /// <summary>Track-to-slot map of one clip for this root; -1 where the path names no transform.</summary>
    internal sealed class Binding(AnimationClip clip)
    {
        public AnimationClip Clip { get; } = clip;

        public int Version { get; set; } = -1;

        public int[] Slots { get; set; } = [];
    }

    private struct Slot
    {
        public Transform? Target;
        public TrackProperty Property;
        public Vector4 Sum;
        public float Weight;
    }

    /// <summary>Makes sure <paramref name="binding"/> matches its clip (resolving paths only when the clip changed).</summary>
    public void Refresh(Binding binding)
    {
        var clip = binding.Clip;
        if (binding.Version == clip.Version)
        {
            return;
        }
        var tracks = clip.Tracks;
        var slots = new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            slots[i] = SlotFor(tracks[i], clip);
        }
        binding.Slots = slots;
        binding.Version = clip.Version;
    }

    public void Begin()
    {
        for (int i = 0; i < _count; i++)
        {
            _slots[i].Weight = 0f;
            _slots[i].Sum = Vector4.Zero;
        }
    }

    /// <summary>Adds the clip's pose at <paramref name="time"/> (already wrapped into the clip) with a weight.</summary>
    public void Add(Binding binding, float time, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }
        Refresh(binding);
        var tracks = binding.Clip.Tracks;
        var map = binding.Slots;
        for (int i = 0; i < map.Length; i++)
        {
            int s = map[i];
            if (s < 0)
            {
                continue;
            }
            ref var slot = ref _slots[s];
            var v = tracks[i].Sample(time);
            // Keep the quaternions of one slot in one hemisphere, or opposite signs would cancel.
            if (slot.Property == TrackProperty.Rotation && slot.Weight > 0f && Vector4.Dot(slot.Sum, v) < 0f)
            {
                v = -v;
            }
            slot.Sum += v * weight;
            slot.Weight += weight;
        }
    }

    public void Apply()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var slot = ref _slots[i];
            var target = slot.Target;
            if (slot.Weight <= 0f || target is null || target.GameObject.IsDestroyed)
            {
                continue;
            }
            switch (slot.Property)
            {
                case TrackProperty.Position:
                {
                    var p = AsVector3(slot.Sum / slot.Weight);
                    if (p != target.LocalPosition)
                    {
                        target.LocalPosition = p;
                    }
                    break;
                }
                case TrackProperty.Scale:
                {
                    var s = AsVector3(slot.Sum / slot.Weight);
                    if (s != target.LocalScale)
                    {
                        target.LocalScale = s;
                    }
                    break;
                }
                default:
                {
                    if (slot.Sum.LengthSquared() < 1e-12f)
                    {
                        break;
                    }
                    var q = Quaternion.Normalize(AnimationClip.ToQuaternion(slot.Sum));
                    if (q != target.LocalRotation)
                    {
                        target.LocalRotation = q;
                    }
                    break;
                }
            }
        }
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private int SlotFor(TransformTrack track, AnimationClip clip)
    {
        var key = (track.Path, track.Property);
        if (_slotIndex.TryGetValue(key, out int index))
        {
            return index;
        }
        var target = Resolve(track.Path);
        if (target is null)
        {
            if (_reported.Add(track.Path))
            {
                root.GameObject.Runtime.Log.Warn($"{owner} on '{root.GameObject.Name}': clip '{clip.Name}' animates '{track.Path}', which is not there");
            }
            return -1;
        }
        if (_count == _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(4, _count * 2));
        }
        _slots[_count] = new Slot { Target = target, Property = track.Property };
        _slotIndex[key] = _count;
        return _count++;
    }

    /// <summary>Follows a path of child names, first match at each level.</summary>
    private Transform? Resolve(string path)
    {
        var t = root;
        if (path.Length == 0)
        {
            return t;
        }
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                if (c.GameObject.Name == name)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }
}
