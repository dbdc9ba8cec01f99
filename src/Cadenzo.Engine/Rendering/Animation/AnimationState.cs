namespace Cadenzo.Engine;

/// <summary>The playing state of one clip in an <see cref="Animation"/>: time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal readonly ClipSampler sampler = new();

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    /// <summary>The clip's length in seconds.</summary>
    public float length => clip.length;
    /// <summary>Seconds played (grows past the length while looping).</summary>
    public float time { get; set; }
    public float speed { get; set; } = 1f;
    /// <summary>Default = the clip's own wrap mode.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Default;
    /// <summary>Time as a fraction of the length: 1 = one pass.</summary>
    public float normalizedTime
    {
        get => length > 0 ? time / length : 0;
        set => time = value * length;
    }
    /// <summary>Whether the state plays (advances and poses its object).</summary>
    public bool enabled { get; internal set; }

    public override string ToString() => name;
}
