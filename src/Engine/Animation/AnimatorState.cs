namespace Glimvector.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: a clip played at a speed, looping when its clip loops.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = clip?.Wrap == WrapMode.Loop;
        Binding = clip is null ? null : new PoseMixer.Binding(clip);
    }

    public string Name { get; }

    /// <summary>Null for a state that moves nothing (an idle that leaves the pose as it is).</summary>
    public AnimationClip? Clip { get; }

    public float Speed { get; set; }

    /// <summary>When false the last pose holds once the clip ends.</summary>
    public bool Loop { get; set; }

    internal PoseMixer.Binding? Binding { get; }

    /// <summary>Seconds into the clip for a state time that may run past its end.</summary>
    internal float ClipTime(float stateTime)
    {
        float length = Clip?.Length ?? 0f;
        if (length <= 0f)
        {
            return 0f;
        }
        if (Loop)
        {
            float t = stateTime % length;
            return t < 0f ? t + length : t;
        }
        return Math.Clamp(stateTime, 0f, length);
    }

    internal float Normalized(float stateTime)
    {
        float length = Clip?.Length ?? 0f;
        return length > 0f ? stateTime / length : 1f;
    }

    public override string ToString() => Name;
}

public enum AnimatorParameterKind
{
    Bool,
    Float,

    /// <summary>A bool that a transition clears when it fires on it.</summary>
    Trigger,
}

public enum ConditionMode
{
    IsTrue,
    IsFalse,
    Greater,
    Less,
}

/// <summary>One test on a parameter; a transition fires when all of its conditions hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move from one state (or from any state) to another, taken at the first frame its conditions hold
/// (and, with an exit time, once the source state's normalised time reaches it), blending over <see cref="BlendSeconds"/>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float blendSeconds)
    {
        From = from;
        To = to;
        BlendSeconds = blendSeconds;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public float BlendSeconds { get; set; }

    /// <summary>Normalised time of the source state before which the transition waits; null for none.</summary>
    public float? ExitTime { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.IsTrue);

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IsFalse);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }
}
