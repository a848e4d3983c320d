namespace Glimvector.Engine.Audio;

public enum HeardKind
{
    /// <summary>The source's own clip started by <see cref="AudioSource.Play"/> (or play on awake).</summary>
    Play,

    /// <summary>A clip fired by <see cref="AudioSource.PlayOneShot"/>.</summary>
    OneShot,
}

/// <summary>
/// One sound that started and would be heard: the source was effective and not muted (nor music while music
/// is muted). <see cref="Volume"/> is the source's volume times the one-shot's scale; <see cref="Gain"/> is what
/// the output plays it at: that times the channel's (music or effects) and the master volume.
/// </summary>
public readonly record struct HeardSound(AudioClip Clip, float Volume, string Source, HeardKind Kind, long Frame, float Gain)
{
    public string ClipName => Clip.Name;
}

/// <summary>A one-shot for the host to mix on top of its source; <see cref="VolumeScale"/> multiplies the source's gain.</summary>
public readonly record struct OneShotRequest(long Sequence, int SourceId, AudioClip Clip, float VolumeScale);
