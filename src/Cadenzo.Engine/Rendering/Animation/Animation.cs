namespace Cadenzo.Engine;

/// <summary>
/// Plays named clips on its object, one at a time: <see cref="Play(string)"/> starts a clip from
/// its beginning and stops the others. Clips advance in Update with scaled time (or real time with
/// <see cref="useUnscaledTime"/>). A clip that plays once stops at its end, holding its last pose.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationState> states = new();

    /// <summary>The default clip, played by <see cref="Play()"/> and at enable with <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public bool useUnscaledTime;
    /// <summary>Wrap mode given to clips added from now on (Default = each clip's own).</summary>
    public WrapMode wrapMode = WrapMode.Default;

    /// <summary>Adds a clip under its own name (or the given one); a clip of the same name is replaced.</summary>
    public void AddClip(AnimationClip newClip, string? newName = null)
    {
        string n = newName ?? newClip.name;
        RemoveClip(n);
        states.Add(new AnimationState(n, newClip) { wrapMode = wrapMode });
    }

    public void RemoveClip(string clipName) => states.RemoveAll(s => s.name == clipName);

    public int GetClipCount() => states.Count;

    public AnimationClip? GetClip(string clipName) => Find(clipName)?.clip;

    /// <summary>The state of the clip of this name, or null.</summary>
    public AnimationState? this[string clipName] => Find(clipName);

    public IReadOnlyList<AnimationState> clipStates => states;

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < states.Count; i++) if (states[i].enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string clipName) => Find(clipName)?.enabled == true;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => clip != null && PlayClip(clip);

    /// <summary>Plays this clip from its start, adding it under its name first if it is not one of this
    /// component's clips yet; the other clips stop.</summary>
    public bool Play(AnimationClip clipToPlay) => PlayClip(clipToPlay);

    /// <summary>Plays the clip of this name from its start and stops every other clip.
    /// Returns false (with a warning) when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        var state = Find(clipName);
        if (state == null)
        {
            Log.Warning($"Animation on '{gameObject.name}' has no clip named '{clipName}'; nothing plays.");
            return false;
        }
        for (int i = 0; i < states.Count; i++) states[i].enabled = false;
        state.time = 0;
        state.enabled = true;
        state.sampler.Sample(state.clip, gameObject, 0);
        ClipSampler.FireEvents(state.clip, gameObject, 0, 0, includeStart: true);
        return true;
    }

    /// <summary>Stops every clip; poses stay where they are.</summary>
    public void Stop()
    {
        for (int i = 0; i < states.Count; i++) { states[i].enabled = false; states[i].time = 0; }
    }

    public void Stop(string clipName)
    {
        var s = Find(clipName);
        if (s != null) { s.enabled = false; s.time = 0; }
    }

    /// <summary>Poses the object as the playing clips stand now, without advancing them.</summary>
    public void Sample()
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.enabled) s.sampler.Sample(s.clip, gameObject, ClipTime.Map(s.time, s.length, ClipTime.Resolve(s.wrapMode, s.clip)));
        }
    }

    protected internal override void OnEnable()
    {
        if (playAutomatically && clip != null && !isPlaying) PlayClip(clip);
    }

    protected internal override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.enabled) Advance(s, dt);
        }
    }

    private void Advance(AnimationState s, float dt)
    {
        float length = s.length;
        var mode = ClipTime.Resolve(s.wrapMode, s.clip);
        float before = s.time;
        s.time += dt * s.speed;
        bool ends = mode == WrapMode.Once && (s.speed >= 0 ? s.time >= length : s.time <= 0);
        float sampleAt = ends ? (s.speed >= 0 ? length : 0) : ClipTime.Map(s.time, length, mode);
        s.sampler.Sample(s.clip, gameObject, sampleAt);
        ClipSampler.FireEventsBetween(s.clip, gameObject, before, s.time, length, mode == WrapMode.Loop);
        if (ends) { s.enabled = false; s.time = 0; }
    }

    private bool PlayClip(AnimationClip c)
    {
        if (Find(c.name) == null) AddClip(c);
        return Play(c.name);
    }

    private AnimationState? Find(string clipName)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == clipName) return states[i];
        return null;
    }
}
