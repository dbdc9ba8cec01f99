namespace Cadenzo.Engine;

/// <summary>
/// A move from a state (or from any state) to <see cref="destinationState"/>, taken in the first
/// frame in which all conditions hold and, with <see cref="hasExitTime"/>, the source state's
/// normalized time has reached <see cref="exitTime"/>. A transition needs at least one condition or
/// an exit time. Triggers it tests are consumed when it is taken. Moves are instant (no blending).
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> conditionList = new();

    internal AnimatorStateTransition(AnimatorState destination) => destinationState = destination;

    public AnimatorState destinationState { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;
    public bool hasExitTime { get; set; }
    /// <summary>Normalized time of the source state at which the transition may be taken (1 = end of the first pass).</summary>
    public float exitTime { get; set; } = 1f;
    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditionList.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }

    /// <summary>Taken when the trigger (or bool) is set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0, parameter);

    /// <summary>Taken when the bool has this value.</summary>
    public AnimatorStateTransition WhenBool(string parameter, bool value) =>
        AddCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0, parameter);

    /// <summary>Taken once the source state has played this fraction (1 = one full pass).</summary>
    public AnimatorStateTransition AfterExitTime(float normalizedExitTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }
}
