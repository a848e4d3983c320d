namespace Glimvector.Engine.Animation;

/// <summary>
/// A state machine of clips over the transforms below its object, advanced in the Update step. It starts in the
/// default state (the first one added unless set), follows transitions whose conditions on its bool, float and
/// trigger parameters hold, and plays any state by name. Time is game time, so it stalls at time scale 0,
/// unless <see cref="UnscaledTime"/> is set.
/// Hidden or disabled and then shown again, it starts over in the default state with its parameters at their
/// initial values, unless <see cref="KeepStateOnDisable"/> is set.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    // Bad parameter names already logged: one line each, however often the game asks.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private PoseMixer? _mixer;
    private string? _defaultState;
    private AnimatorState? _current;
    private float _time;
    private AnimatorState? _previous;
    private float _previousTime;
    private float _blendElapsed;
    private float _blendSeconds;
    private bool _resetOnEnable;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Run on real time, so the animation goes on while the game is frozen.</summary>
    public bool UnscaledTime { get; set; }

    public bool KeepStateOnDisable { get; set; }

    /// <summary>The state entered first; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && !_states.ContainsKey(value))
            {
                throw new ArgumentException($"Animator on '{GameObject.Name}' has no state '{value}'.", nameof(value));
            }
            _defaultState = value;
        }
    }

    /// <summary>The state playing now (the destination while blending); null before the animator first runs.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>Time in the current state over its clip's length; past 1 once a clip has run through (and counts loops).</summary>
    public float NormalizedTime => _current?.Normalized(_time) ?? 0f;

    public bool IsInTransition => _previous is not null;

    public IReadOnlyCollection<AnimatorState> States => _states.Values;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public bool IsInState(string name) => _current is not null && _current.Name == name;

    public AnimatorState GetState(string name) =>
        _states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"Animator on '{GameObject.Name}' has no state '{name}'.", nameof(name));

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = new AnimatorState(name, clip, speed);
        if (!_states.TryAdd(name, state))
        {
            throw new ArgumentException($"Animator on '{GameObject.Name}' already has a state '{name}'.", nameof(name));
        }
        _defaultState ??= name;
        return state;
    }

    public AnimatorTransition AddTransition(string from, string to, float blendSeconds = 0.25f)
    {
        var t = new AnimatorTransition(GetState(from), GetState(to), blendSeconds);
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken from whichever state plays, except the destination itself.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float blendSeconds = 0.25f)
    {
        var t = new AnimatorTransition(null, GetState(to), blendSeconds);
        _transitions.Add(t);
        return t;
    }

    public void AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterKind.Bool, initial ? 1f : 0f);

    public void AddFloat(string name, float initial = 0f) => AddParameter(name, AnimatorParameterKind.Float, initial);

    public void AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, 0f);

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    public bool GetBool(string name) => Find(name, AnimatorParameterKind.Bool) is { } p && p.Value != 0f;

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterKind.Bool) is { } p)
        {
            p.Value = value ? 1f : 0f;
        }
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterKind.Float)?.Value ?? 0f;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterKind.Float) is { } p)
        {
            p.Value = value;
        }
    }

    /// <summary>Sets a trigger; it stays set until a transition fires on it.</summary>
    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterKind.Trigger) is { } p)
        {
            p.Value = 1f;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterKind.Trigger) is { } p)
        {
            p.Value = 0f;
        }
    }

    /// <summary>Switches to the state at once, at <paramref name="normalizedTime"/> of its clip, with no blend.</summary>
    public void Play(string state, float normalizedTime = 0f) => CrossFade(state, 0f, normalizedTime);

    /// <summary>
    /// Switches to the state, blending from the current pose over <paramref name="blendSeconds"/>. Ignored while the
    /// animator is disabled or hidden: it starts over in the default state when it comes back.
    /// </summary>
    public void CrossFade(string state, float blendSeconds, float normalizedTime = 0f)
    {
        if (!IsEffective)
        {
            return;
        }
        if (!_states.TryGetValue(state, out var s))
        {
            Debug.Warn($"Animator on '{GameObject.Name}': no state '{state}' to play");
            return;
        }
        Enter(s, blendSeconds, normalizedTime);
    }

    protected override void OnEnable()
    {
        if (_current is null || _resetOnEnable)
        {
            _resetOnEnable = false;
            EnterDefault();
        }
    }

    protected override void OnDisable()
    {
        if (KeepStateOnDisable)
        {
            return;
        }
        _resetOnEnable = true;
        foreach (var p in _parameters.Values)
        {
            p.Value = p.Initial;
        }
    }

    protected override void Update()
    {
        if (_current is null)
        {
            EnterDefault();
            if (_current is null)
            {
                return;
            }
        }
        float dt = (UnscaledTime ? Runtime.Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        _time += dt * _current.Speed;
        if (_previous is not null)
        {
            _previousTime += dt * _previous.Speed;
            _blendElapsed += Math.Abs(dt);
            if (_blendElapsed >= _blendSeconds)
            {
                _previous = null;
            }
        }
        TakeTransition();
        Evaluate();
    }

    private void EnterDefault()
    {
        _previous = null;
        _current = _defaultState is not null ? _states[_defaultState] : null;
        _time = 0f;
    }

    private void Enter(AnimatorState state, float blendSeconds, float normalizedTime)
    {
        if (blendSeconds > 0f && _current is not null)
        {
            _previous = _current;
            _previousTime = _time;
            _blendElapsed = 0f;
            _blendSeconds = blendSeconds;
        }
        else
        {
            _previous = null;
        }
        _current = state;
        _time = float.IsFinite(normalizedTime) ? normalizedTime * (state.Clip?.Length ?? 0f) : 0f;
    }

    private void TakeTransition()
    {
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.From is null ? t.To == _current : t.From != _current)
            {
                continue;
            }
            if (t.ExitTime is { } exit && _current!.Normalized(_time) < exit)
            {
                continue;
            }
            if (!ConditionsHold(t))
            {
                continue;
            }
            var conditions = t.Conditions;
            for (int c = 0; c < conditions.Count; c++)
            {
                if (_parameters.TryGetValue(conditions[c].Parameter, out var p) && p.Kind == AnimatorParameterKind.Trigger)
                {
                    p.Value = 0f;
                }
            }
            Enter(t.To, t.BlendSeconds, 0f);
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int c = 0; c < conditions.Count; c++)
        {
            var cond = conditions[c];
            if (!_parameters.TryGetValue(cond.Parameter, out var p))
            {
                if (_reported.Add(cond.Parameter))
                {
                    Debug.Warn($"Animator on '{GameObject.Name}': a transition tests parameter '{cond.Parameter}', which is not declared");
                }
                return false;
            }
            bool holds = cond.Mode switch
            {
                ConditionMode.IsTrue => p.Value != 0f,
                ConditionMode.IsFalse => p.Value == 0f,
                ConditionMode.Greater => p.Value > cond.Threshold,
                _ => p.Value < cond.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void Evaluate()
    {
        var current = _current!;
        _mixer ??= new PoseMixer(Transform, nameof(Animator));
        _mixer.Begin();
        float w = 1f;
        if (_previous is { Binding: { } from } previous)
        {
            w = Math.Clamp(_blendElapsed / _blendSeconds, 0f, 1f);
            _mixer.Add(from, previous.ClipTime(_previousTime), 1f - w);
        }
        if (current.Binding is { } to)
        {
            _mixer.Add(to, current.ClipTime(_time), w);
        }
        _mixer.Apply();
    }

    private void AddParameter(string name, AnimatorParameterKind kind, float initial)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameters.TryAdd(name, new Parameter(kind, initial)))
        {
            throw new ArgumentException($"Animator on '{GameObject.Name}' already has a parameter '{name}'.", nameof(name));
        }
    }

    private Parameter? Find(string name, AnimatorParameterKind kind)
    {
        if (_parameters.TryGetValue(name, out var p) && p.Kind == kind)
        {
            return p;
        }
        if (_reported.Add(name))
        {
            Debug.Warn(p is null
                ? $"Animator on '{GameObject.Name}': no parameter '{name}'"
                : $"Animator on '{GameObject.Name}': parameter '{name}' is a {p.Kind}, not a {kind}");
        }
        return null;
    }

    private sealed class Parameter(AnimatorParameterKind kind, float initial)
    {
        public AnimatorParameterKind Kind { get; } = kind;

        public float Initial { get; } = initial;

        public float Value { get; set; } = initial;
    }
}
