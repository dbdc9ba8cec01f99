namespace Cadenzo.Engine;

/// <summary>
/// Keyframe curves over time that pose an object and its children: local position, scale,
/// rotation and colour. A curve with a path drives the child at that path ('/'-separated names
/// below the animated object); an empty path drives the object itself. The clip's length is the
/// last key's time unless set.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationBinding> bindings = new();
    private readonly List<AnimationEvent> events = new();
    private float? explicitLength;

    public AnimationClip(string name) => this.name = name;

    public string name { get; set; }
    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    /// <summary>Length in seconds: as set, or the time of the last key (or event) of any curve.</summary>
    public float length
    {
        get
        {
            if (explicitLength.HasValue) return explicitLength.Value;
            float end = 0;
            foreach (var b in bindings) end = MathF.Max(end, b.curve.endTime);
            foreach (var e in events) end = MathF.Max(end, e.time);
            return end;
        }
        set => explicitLength = MathF.Max(0f, value);
    }

    public IReadOnlyList<AnimationBinding> curves => bindings;
    public IReadOnlyList<AnimationEvent> animationEvents => events;
    /// <summary>Changes whenever curves are added, so players rebuild their cached targets.</summary>
    internal int version { get; private set; }

    public AnimationClip SetCurve(AnimatedProperty property, AnimationCurve curve) => SetCurve("", property, curve);

    /// <summary>Sets (or replaces) the curve of one property of the object at <paramref name="relativePath"/>.</summary>
    public AnimationClip SetCurve(string relativePath, AnimatedProperty property, AnimationCurve curve)
    {
        bindings.RemoveAll(b => b.path == relativePath && b.property == property);
        bindings.Add(new AnimationBinding(relativePath, property, curve));
        version++;
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        events.Add(animationEvent);
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>Poses <paramref name="root"/> (and the children the curves name) as at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        var sampler = new ClipSampler();
        sampler.Sample(this, root, time);
    }

    public override string ToString() => name;
}
