namespace Cadenzo.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameter values of its own, one current
/// state (layer 0), and the controller's transitions. Each Update advances the current state by the
/// frame's time (scaled, or real time with <see cref="AnimatorUpdateMode.UnscaledTime"/>), takes at
/// most one transition whose conditions hold (transitions from any state first, then the current
/// state's, each in the order added), then poses the object for the state now current.
/// Animators update in scene order with the other components, so a trigger set earlier in the
/// frame is seen in the same frame.
/// </summary>
public sealed class Animator : Component
{
    public const string BaseLayerName = "Base Layer";

    private AnimatorController? controller;
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private bool[] bools = Array.Empty<bool>();
    private AnimatorState? current;
    private float stateTime;
    private readonly ClipSampler sampler = new();
    private HashSet<string>? warned;

    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Keep the current state and parameters when the object is deactivated (otherwise they restart).</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>The controller this animator runs; setting it restarts parameters and state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            Restart();
        }
    }

    public bool isInitialized => controller != null;
    public int layerCount => controller == null ? 0 : 1;
    public int parameterCount => controller?.parameters.Count ?? 0;
    public IReadOnlyList<AnimatorControllerParameter> parameters => controller?.parameters ?? Array.Empty<AnimatorControllerParameter>();
    /// <summary>Name of the current state of layer 0, or null without a controller.</summary>
    public string? currentStateName => EnsureState()?.name;

    /// <summary>A stable 32-bit hash of a state or parameter name (FNV-1a over UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- parameters ----

    public bool HasParameter(string name) => controller != null && controller.IndexOfParameter(name) >= 0;

    public void SetTrigger(string name) { int i = Index(name, AnimatorControllerParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void ResetTrigger(string name) { int i = Index(name, AnimatorControllerParameterType.Trigger); if (i >= 0) bools[i] = false; }
    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) { int i = Index(name, AnimatorControllerParameterType.Trigger); return i >= 0 && bools[i]; }
    public void SetBool(string name, bool value) { int i = Index(name, AnimatorControllerParameterType.Bool); if (i >= 0) bools[i] = value; }
    public bool GetBool(string name) { int i = Index(name, AnimatorControllerParameterType.Bool); return i >= 0 && bools[i]; }
    public void SetFloat(string name, float value) { int i = Index(name, AnimatorControllerParameterType.Float); if (i >= 0) floats[i] = value; }
    public float GetFloat(string name) { int i = Index(name, AnimatorControllerParameterType.Float); return i >= 0 ? floats[i] : 0f; }
    public void SetInteger(string name, int value) { int i = Index(name, AnimatorControllerParameterType.Int); if (i >= 0) ints[i] = value; }

    // ---- state ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var s = EnsureState();
        if (s == null) return default;
        if (layerIndex != 0) { WarnOnce($"layer {layerIndex}", $"Animator on '{gameObject.name}' has only layer 0; layer {layerIndex} was asked for."); return default; }
        return new AnimatorStateInfo(s, NormalizedTime(s), speed * s.speed);
    }

    /// <summary>Moves to the state of this name at once, at <paramref name="normalizedTime"/> of its pass
    /// (negative infinity keeps the time when it is already the current state), and poses the object.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (controller == null)
        {
            WarnOnce("no controller", $"Animator on '{gameObject.name}' has no controller; cannot play '{stateName}'.");
            return;
        }
        var target = controller.FindState(stateName);
        if (target == null && stateName.StartsWith(BaseLayerName + ".", StringComparison.Ordinal))
            target = controller.FindState(stateName[(BaseLayerName.Length + 1)..]);
        if (target == null)
        {
            Log.Warning($"Animator on '{gameObject.name}' has no state named '{stateName}'; it stays in '{EnsureState()?.name}'.");
            return;
        }
        if (float.IsNegativeInfinity(normalizedTime)) { if (target != current) Enter(target, 0); }
        else Enter(target, normalizedTime * target.length);
        Pose(current!, stateTime, stateTime);
    }

    /// <summary>Advances this animator by <paramref name="deltaSeconds"/> by hand (tests, previews).</summary>
    public void Advance(float deltaSeconds)
    {
        var s = EnsureState();
        if (s == null) return;
        float before = stateTime;
        stateTime += deltaSeconds * speed * s.speed;
        var taken = FindTransition(s);
        if (taken != null)
        {
            // Finish the state being left first, so a one-shot pose (a pop) lands on its last key.
            Pose(s, before, stateTime);
            Consume(taken);
            Enter(taken.destinationState, 0);
            before = 0;
        }
        Pose(current!, before, stateTime);
    }

    protected internal override void OnEnable()
    {
        if (!keepAnimatorStateOnDisable) Restart();
    }

    /// <summary>Looks up the targets of every state's clip in the frame the animator starts, so the
    /// first change to another state does not.</summary>
    protected internal override void Start()
    {
        if (controller == null) return;
        var states = controller.states;
        for (int i = 0; i < states.Count; i++)
            if (states[i].motion is AnimationClip clip) sampler.Prepare(clip, gameObject);
    }

    protected internal override void Update()
    {
        if (controller == null) return;
        Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    private void Restart()
    {
        current = null;
        stateTime = 0;
        int n = controller?.parameters.Count ?? 0;
        if (floats.Length != n) { floats = new float[n]; ints = new int[n]; bools = new bool[n]; }
        for (int i = 0; i < n; i++)
        {
            var p = controller!.parameters[i];
            floats[i] = p.defaultFloat;
            ints[i] = p.defaultInt;
            bools[i] = p.type == AnimatorControllerParameterType.Bool && p.defaultBool;
        }
    }

    private AnimatorState? EnsureState()
    {
        if (current == null && controller?.defaultState != null) Enter(controller.defaultState, 0);
        return current;
    }

    private void Enter(AnimatorState state, float timeSeconds)
    {
        current = state;
        stateTime = timeSeconds;
    }

    private static float NormalizedTime(AnimatorState s, float time) => s.length > 0 ? time / s.length : (time > 0 ? float.PositiveInfinity : 0);
    private float NormalizedTime(AnimatorState s) => NormalizedTime(s, stateTime);

    private AnimatorStateTransition? FindTransition(AnimatorState s)
    {
        var any = controller!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.canTransitionToSelf && t.destinationState == s) continue;
            if (Holds(t, s)) return t;
        }
        var own = s.transitions;
        for (int i = 0; i < own.Count; i++) if (Holds(own[i], s)) return own[i];
        return null;
    }

    private bool Holds(AnimatorStateTransition t, AnimatorState source)
    {
        var conditions = t.conditions;
        if (!t.hasExitTime && conditions.Count == 0) return false;
        if (t.hasExitTime && NormalizedTime(source) < t.exitTime) return false;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    private bool Holds(in AnimatorCondition c)
    {
        int i = controller!.IndexOfParameter(c.parameter);
        if (i < 0) { WarnOnce(c.parameter, $"Animator on '{gameObject.name}': a transition tests '{c.parameter}', which is not a parameter; it never holds."); return false; }
        var type = controller.parameters[i].type;
        float value = type switch
        {
            AnimatorControllerParameterType.Float => floats[i],
            AnimatorControllerParameterType.Int => ints[i],
            _ => bools[i] ? 1f : 0f,
        };
        return c.mode switch
        {
            AnimatorConditionMode.If => value != 0,
            AnimatorConditionMode.IfNot => value == 0,
            AnimatorConditionMode.Greater => value > c.threshold,
            AnimatorConditionMode.Less => value < c.threshold,
            AnimatorConditionMode.Equals => value == c.threshold,
            AnimatorConditionMode.NotEqual => value != c.threshold,
            _ => false,
        };
    }

    private void Consume(AnimatorStateTransition t)
    {
        var conditions = t.conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            int i = controller!.IndexOfParameter(conditions[k].parameter);
            if (i >= 0 && controller.parameters[i].type == AnimatorControllerParameterType.Trigger) bools[i] = false;
        }
    }

    private void Pose(AnimatorState s, float beforeSeconds, float nowSeconds)
    {
        float normalized = NormalizedTime(s, nowSeconds);
        var clip = s.motion;
        if (clip != null)
        {
            float clipLength = clip.length;
            float scale = s.length > 0 ? clipLength / s.length : 0;
            float clipTime = ClipTime.Map(nowSeconds * scale, clipLength, s.loop ? WrapMode.Loop : WrapMode.Once);
            sampler.Sample(clip, gameObject, clipTime);
            ClipSampler.FireEventsBetween(clip, gameObject, beforeSeconds * scale, nowSeconds * scale, clipLength, s.loop);
        }
        if (s.onUpdate != null)
        {
            try { s.onUpdate(this, normalized); }
            catch (Exception e) { Log.Error($"Animator state '{s.name}' on '{gameObject.name}' failed: {e}"); }
        }
    }

    private int Index(string name, AnimatorControllerParameterType type)
    {
        if (controller == null) { WarnOnce(name, $"Animator on '{gameObject.name}' has no controller; parameter '{name}' is ignored."); return -1; }
        int i = controller.IndexOfParameter(name);
        if (i < 0) { WarnOnce(name, $"Animator on '{gameObject.name}' has no parameter named '{name}'."); return -1; }
        if (controller.parameters[i].type != type)
        {
            WarnOnce(name, $"Animator on '{gameObject.name}': parameter '{name}' is a {controller.parameters[i].type}, not a {type}.");
            return -1;
        }
        return i;
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(key)) Log.Warning(message);
    }
}
