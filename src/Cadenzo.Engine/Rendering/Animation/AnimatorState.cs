namespace Cadenzo.Engine;

/// <summary>
/// A named state of an <see cref="AnimatorController"/>. It lasts <see cref="length"/> seconds per pass
/// (the motion clip's length unless set) and loops or holds at its end. While current it poses the
/// object with its <see cref="motion"/> clip and/or calls <see cref="onUpdate"/> with its normalized time.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> transitionList = new();
    private float? explicitLength;

    internal AnimatorState(string name)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(Animator.BaseLayerName + "." + name);
    }

    public string name { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }
    public AnimationClip? motion { get; set; }
    /// <summary>Called every frame the state is current, with the animator and its normalized time.</summary>
    public Action<Animator, float>? onUpdate { get; set; }
    public bool loop { get; set; } = true;
    public float speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    /// <summary>Seconds of one pass: as set, else the motion's length, else 1.</summary>
    public float length
    {
        get => explicitLength ?? (motion != null && motion.length > 0 ? motion.length : 1f);
        set => explicitLength = MathF.Max(0f, value);
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        transitionList.Add(t);
        return t;
    }

    public override string ToString() => name;
}
