namespace Cadenzo.Engine;

/// <summary>
/// The current state of an animator layer as seen this frame. <see cref="normalizedTime"/> counts passes:
/// 0..1 during the first, above 1 after it (a looping state keeps growing; a held one keeps growing too).
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? stateName;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed)
    {
        stateName = state.name;
        shortNameHash = state.nameHash;
        fullPathHash = state.fullPathHash;
        this.normalizedTime = normalizedTime;
        length = state.length;
        loop = state.loop;
        this.speed = speed;
    }

    public float normalizedTime { get; }
    /// <summary>Seconds of one pass of the state.</summary>
    public float length { get; }
    public bool loop { get; }
    public float speed { get; }
    public int shortNameHash { get; }
    public int fullPathHash { get; }
    public int nameHash => fullPathHash;

    /// <summary>Whether this is the state of that name ("BfIdle" or "Base Layer.BfIdle").</summary>
    public bool IsName(string name)
    {
        if (stateName == null) return false;
        if (name == stateName) return true;
        var prefix = Animator.BaseLayerName;
        return name.Length == prefix.Length + 1 + stateName.Length
            && name.StartsWith(prefix, StringComparison.Ordinal)
            && name[prefix.Length] == '.'
            && name.AsSpan(prefix.Length + 1).SequenceEqual(stateName);
    }

    public override string ToString() => stateName == null ? "(no state)" : $"{stateName} @ {normalizedTime:0.###}";
}
