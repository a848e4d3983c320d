namespace Glimvector.Engine.Animation;

/// <summary>One clip of a <see cref="LegacyAnimation"/> with its own time, speed, weight and wrap mode.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        Wrap = clip.Wrap;
        Binding = new PoseMixer.Binding(clip);
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public WrapMode Wrap { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds since the clip started; runs past the length for looping and clamped clips.</summary>
    public float Time { get; set; }

    public float NormalizedTime => Clip.Length > 0f ? Time / Clip.Length : 1f;

    public float Length => Clip.Length;

    /// <summary>Share of the pose, 0..1; changes over a cross-fade.</summary>
    public float Weight { get; internal set; }

    public bool IsPlaying { get; internal set; }

    internal float TargetWeight { get; set; }

    /// <summary>Weight change per second towards <see cref="TargetWeight"/>; infinite for a cut.</summary>
    internal float FadeRate { get; set; }

    internal PoseMixer.Binding Binding { get; }

    internal float ClipTime()
    {
        float length = Clip.Length;
        if (length <= 0f)
        {
            return 0f;
        }
        if (Wrap == WrapMode.Loop)
        {
            float t = Time % length;
            return t < 0f ? t + length : t;
        }
        return Math.Clamp(Time, 0f, length);
    }

    public override string ToString() => Name;
}

/// <summary>
/// Plays named clips directly, one at a time or cross-fading from one to another (the game calls it its
/// "Animation"). Clips loop, play once and stop, or clamp on their last pose, by their wrap mode. Time is game time
/// unless <see cref="UnscaledTime"/> is set. Disabling or hiding stops every clip; with
/// <see cref="PlayAutomatically"/> the default <see cref="Clip"/> starts each time it becomes effective.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    private readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimationState> _states = [];
    private PoseMixer? _mixer;

    /// <summary>The default clip, played by <see cref="Play()"/>; the first clip added unless set.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public bool UnscaledTime { get; set; }

    public IReadOnlyList<AnimationState> States => _states;

    public bool IsPlayingAny
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
            {
                if (_states[i].IsPlaying)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public AnimationState? this[string name] => _byName.GetValueOrDefault(name);

    /// <summary>Adds a clip under <paramref name="name"/> (its own name by default).</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var state = new AnimationState(name, clip);
        if (!_byName.TryAdd(name, state))
        {
            throw new ArgumentException($"Animation on '{GameObject.Name}' already has a clip '{name}'.", nameof(name));
        }
        _states.Add(state);
        Clip ??= clip;
        return state;
    }

    public bool IsPlaying(string name) => _byName.TryGetValue(name, out var s) && s.IsPlaying;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        var state = DefaultState();
        return state is not null && Play(state.Name);
    }

    /// <summary>
    /// Plays the clip alone at full weight, stopping the others. A clip already playing is not rewound.
    /// Ignored (false) while the component is disabled or hidden.
    /// </summary>
    public bool Play(string name)
    {
        if (!IsEffective || Lookup(name) is not { } state)
        {
            return false;
        }
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i] != state)
            {
                StopState(_states[i]);
            }
        }
        if (!state.IsPlaying)
        {
            state.IsPlaying = true;
            state.Time = 0f;
        }
        state.Weight = state.TargetWeight = 1f;
        state.FadeRate = float.PositiveInfinity;
        return true;
    }

    /// <summary>Fades the clip in and every other clip out over <paramref name="fadeLength"/> seconds; ignored while disabled or hidden.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!(fadeLength > 0f))
        {
            Play(name);
            return;
        }
        if (!IsEffective || Lookup(name) is not { } state)
        {
            return;
        }
        float rate = 1f / fadeLength;
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (other != state && other.IsPlaying)
            {
                other.TargetWeight = 0f;
                other.FadeRate = rate;
            }
        }
        if (!state.IsPlaying)
        {
            state.IsPlaying = true;
            state.Time = 0f;
            state.Weight = 0f;
        }
        state.TargetWeight = 1f;
        state.FadeRate = rate;
    }

    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            StopState(_states[i]);
        }
    }

    public void Stop(string name)
    {
        if (_byName.TryGetValue(name, out var s))
        {
            StopState(s);
        }
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        float dt = UnscaledTime ? Runtime.Time.UnscaledDeltaTime : Time.DeltaTime;
        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying)
            {
                continue;
            }
            any = true;
            s.Time += dt * s.Speed;
            if (s.Weight != s.TargetWeight)
            {
                float step = s.FadeRate * dt;
                s.Weight = s.Weight < s.TargetWeight
                    ? Math.Min(s.TargetWeight, s.Weight + step)
                    : Math.Max(s.TargetWeight, s.Weight - step);
            }
        }
        if (!any)
        {
            return;
        }
        _mixer ??= new PoseMixer(Transform, "Animation");
        _mixer.Begin();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.IsPlaying)
            {
                _mixer.Add(s.Binding, s.ClipTime(), s.Weight);
            }
        }
        _mixer.Apply();
        // Clips that faded out or ran out stop after their last pose is written.
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.IsPlaying && ((s.TargetWeight == 0f && s.Weight == 0f) || (s.Wrap == WrapMode.Once && s.Time >= s.Length)))
            {
                StopState(s);
            }
        }
    }

    private AnimationState? DefaultState()
    {
        if (Clip is null)
        {
            return null;
        }
        for (int i = 0; i < _states.Count; i++)
        {
            if (ReferenceEquals(_states[i].Clip, Clip))
            {
                return _states[i];
            }
        }
        return AddClip(Clip, _byName.ContainsKey(Clip.Name) ? Clip.Name + " (default)" : null);
    }

    private AnimationState? Lookup(string name)
    {
        if (_byName.TryGetValue(name, out var s))
        {
            return s;
        }
        Debug.Warn($"Animation on '{GameObject.Name}': no clip '{name}' to play");
        return null;
    }

    private static void StopState(AnimationState s)
    {
        s.IsPlaying = false;
        s.Time = 0f;
        s.Weight = 0f;
        s.TargetWeight = 0f;
    }
}
