using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Applies clips to one animated object. The targets each clip's curves name are looked up once per
/// clip and kept, so sampling every frame, and switching between the states' clips, allocates
/// nothing; they are looked up again when the clip changes, the root changes, or a target was destroyed.
/// </summary>
internal sealed class ClipSampler
{
    /// <summary>One clip's targets below the root.</summary>
    private sealed class Binding(AnimationClip clip)
    {
        public readonly AnimationClip clip = clip;
        public int version = -1;
        public bool warned;
        public Transform?[] targets = Array.Empty<Transform?>();
        public IColorTarget?[] colorTargets = Array.Empty<IColorTarget?>();
    }

    private readonly List<Binding> bindings = new();
    private GameObject? boundRoot;

    public void Sample(AnimationClip clip, GameObject root, float time)
    {
        var bound = Bind(clip, root);
        var targets = bound.targets;
        var colorTargets = bound.colorTargets;
        var curves = clip.curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var target = targets[i];
            if (target == null) continue;
            if (target.gameObject.IsDestroyed) { bound.version = -1; continue; }
            var binding = curves[i];
            float v = binding.curve.Evaluate(time);
            Apply(target, colorTargets[i], binding.property, v);
        }
    }

    /// <summary>Delivers the clip's events whose time lies in (fromTime, toTime], or at 0 when <paramref name="includeStart"/>.</summary>
    public static void FireEvents(AnimationClip clip, GameObject root, float fromTime, float toTime, bool includeStart)
    {
        var events = clip.animationEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // The window is open at its start so that an event on the border of two steps fires
            // once: at 0.5 it belongs to the step 0 to 0.5, not to 0.5 to 1.
            bool inside = (e.time > fromTime || (includeStart && e.time >= fromTime)) && e.time <= toTime;
            if (inside) Deliver(root, e);
        }
    }

    /// <summary>Delivers the events passed while playing time went from <paramref name="before"/> to
    /// <paramref name="after"/> seconds; a looping clip may wrap within the step.</summary>
    public static void FireEventsBetween(AnimationClip clip, GameObject root, float before, float after, float length, bool loop)
    {
        if (clip.animationEvents.Count == 0 || after <= before) return;
        // Without looping the window is cut at the clip's end. With length 1, a step from 0.9 to
        // 1.2 covers (0.9, 1], and the next, from 1.2 on, is empty.
        if (!loop || length <= 0)
        {
            FireEvents(clip, root, before, MathF.Min(after, length), includeStart: false);
            return;
        }
        float from = ClipTime.Map(before, length, WrapMode.Loop);
        float span = after - before;
        // Each turn covers the part of the step up to the clip's end, then starts again at 0,
        // where the start is included because no earlier window covers it. With length 1, a step
        // from 0.8 to 2.3 gives (0.8, 1], [0, 1] and [0, 0.3].
        while (span > 0)
        {
            float to = MathF.Min(length, from + span);
            FireEvents(clip, root, from, to, includeStart: from == 0);
            span -= to - from;
            from = 0;
        }
    }

    private static void Deliver(GameObject root, AnimationEvent e)
    {
        var comps = root.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsDestroyed || comps[i] is not IAnimationEventReceiver receiver) continue;
            // Catching per receiver lets the remaining components get the event, and playback go
            // on, when one of them throws.
            try { receiver.OnAnimationEvent(e); }
            catch (Exception ex) { Log.Error($"Animation event '{e.functionName}' on '{root.name}' failed: {ex}"); }
        }
    }

    /// <summary>
    /// Binds <paramref name="clip"/> to <paramref name="root"/> ahead of its first sample, quietly: a
    /// target that is not there yet is looked for again (and reported) when the clip is first sampled.
    /// </summary>
    public void Prepare(AnimationClip clip, GameObject root) => Bind(clip, root, quiet: true);

    private Binding Bind(AnimationClip clip, GameObject root, bool quiet = false)
    {
        if (root != boundRoot)
        {
            bindings.Clear();
            boundRoot = root;
        }
        Binding? bound = null;
        for (int i = 0; i < bindings.Count; i++)
            if (bindings[i].clip == clip) { bound = bindings[i]; break; }
        if (bound != null && bound.version == clip.version) return bound;
        if (bound == null) bindings.Add(bound = new Binding(clip));
        // A clip changed since it was bound may name other targets: its misses are reported anew.
        else if (bound.version != -1) bound.warned = false;
        var curves = clip.curves;
        if (bound.targets.Length < curves.Count)
        {
            bound.targets = new Transform?[curves.Count];
            bound.colorTargets = new IColorTarget?[curves.Count];
        }
        bool missing = false;
        for (int i = 0; i < curves.Count; i++)
        {
            var b = curves[i];
            var t = b.path.Length == 0 ? root.transform : root.transform.Find(b.path);
            if (t == null)
            {
                missing = true;
                if (!quiet && !bound.warned) Log.Warning($"Animation clip '{clip.name}' on '{root.name}' drives '{b.path}', which does not exist below it; that curve is skipped.");
            }
            bound.targets[i] = t;
            bound.colorTargets[i] = IsColor(b.property) && t != null ? t.gameObject.GetComponent<IColorTarget>() : null;
        }
        if (missing && !quiet) bound.warned = true;
        bound.version = missing && quiet ? -1 : clip.version;
        return bound;
    }

    private static bool IsColor(AnimatedProperty p) => p is AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA;

    private static void Apply(Transform t, IColorTarget? colorTarget, AnimatedProperty property, float v)
    {
        // Each case reads the whole vector, changes one channel and writes it back, so curves for
        // X, Y and Z can drive the same transform one after another without overwriting each
        // other.
        switch (property)
        {
            case AnimatedProperty.PositionX: { var p = t.localPosition; p.X = v; t.localPosition = p; break; }
            case AnimatedProperty.PositionY: { var p = t.localPosition; p.Y = v; t.localPosition = p; break; }
            case AnimatedProperty.PositionZ: { var p = t.localPosition; p.Z = v; t.localPosition = p; break; }
            case AnimatedProperty.ScaleX: { var s = t.localScale; s.X = v; t.localScale = s; break; }
            case AnimatedProperty.ScaleY: { var s = t.localScale; s.Y = v; t.localScale = s; break; }
            case AnimatedProperty.ScaleZ: { var s = t.localScale; s.Z = v; t.localScale = s; break; }
            case AnimatedProperty.RotationX: t.localEulerAngles = WithChannel(t.localEulerAngles, 0, v); break;
            case AnimatedProperty.RotationY: t.localEulerAngles = WithChannel(t.localEulerAngles, 1, v); break;
            case AnimatedProperty.RotationZ: t.localEulerAngles = WithChannel(t.localEulerAngles, 2, v); break;
            default:
                // A colour curve whose object has no colour target has no effect.
                if (colorTarget == null) return;
                var c = colorTarget.color;
                colorTarget.color = property switch
                {
                    AnimatedProperty.ColorR => c with { r = v },
                    AnimatedProperty.ColorG => c with { g = v },
                    AnimatedProperty.ColorB => c with { b = v },
                    _ => c with { a = v },
                };
                break;
        }
    }

    private static Vector3 WithChannel(Vector3 e, int channel, float v)
    {
        // The vector is passed by value, so this changes a copy, and the caller has to assign the
        // result.
        if (channel == 0) e.X = v; else if (channel == 1) e.Y = v; else e.Z = v;
        return e;
    }
}
