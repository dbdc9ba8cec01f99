namespace Cadenzo.Engine;

/// <summary>
/// The definition of an animator, built in code: parameters with starting values, states with their
/// transitions, and transitions from any state. One controller may drive many animators; each
/// animator keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> parameterList = new();
    private readonly List<AnimatorState> stateList = new();
    private readonly List<AnimatorStateTransition> anyStateList = new();

    public AnimatorController(string name = "Controller") => this.name = name;

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyStateList;
    /// <summary>The state entered first; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        if (FindParameter(parameterName) != null) throw new ArgumentException($"parameter '{parameterName}' already exists", nameof(parameterName));
        var p = new AnimatorControllerParameter(parameterName, type);
        parameterList.Add(p);
        return p;
    }

    public AnimatorController AddTrigger(string parameterName) { AddParameter(parameterName, AnimatorControllerParameterType.Trigger); return this; }
    public AnimatorController AddBool(string parameterName, bool initial = false) { AddParameter(parameterName, AnimatorControllerParameterType.Bool).defaultBool = initial; return this; }

    /// <summary>Adds a state that lasts <paramref name="length"/> seconds per pass.</summary>
    public AnimatorState AddState(string stateName, float length = 1f, bool loop = true)
    {
        var s = AddStateCore(stateName);
        s.length = length;
        s.loop = loop;
        return s;
    }

    /// <summary>Adds a state that plays a clip; it lasts the clip's length and loops as the clip's wrap mode says.</summary>
    public AnimatorState AddState(string stateName, AnimationClip motion)
    {
        var s = AddStateCore(stateName);
        s.motion = motion;
        s.loop = motion.wrapMode is WrapMode.Loop or WrapMode.PingPong;
        return s;
    }

    private AnimatorState AddStateCore(string stateName)
    {
        if (FindState(stateName) != null) throw new ArgumentException($"state '{stateName}' already exists", nameof(stateName));
        var s = new AnimatorState(stateName);
        stateList.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A transition that may be taken from whichever state is current.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        anyStateList.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        for (int i = 0; i < stateList.Count; i++) if (stateList[i].name == stateName) return stateList[i];
        return null;
    }

    internal int IndexOfParameter(string parameterName)
    {
        for (int i = 0; i < parameterList.Count; i++) if (parameterList[i].name == parameterName) return i;
        return -1;
    }

    public AnimatorControllerParameter? FindParameter(string parameterName)
    {
        int i = IndexOfParameter(parameterName);
        return i < 0 ? null : parameterList[i];
    }
}
