using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Emits, moves and draws small sprites. <see cref="Play"/> starts a cycle of <see cref="ParticleMainModule.duration"/>
/// seconds (bursts due at time 0 come out at once); a looping system starts cycle after cycle, a one-shot
/// stops emitting after one. The system has stopped when it was stopped or its one-shot emission ended, and
/// once its last particle has died it carries out <see cref="ParticleMainModule.stopAction"/> (once per play).
/// Particles simulate in Update; their buffer grows up to <see cref="ParticleMainModule.maxParticles"/> and
/// is then reused, so a running system allocates nothing per frame.
/// Deactivating the object clears the particles and stops the system without a stop action.
/// </summary>
public sealed class ParticleSystem : Component, IDrawSource
{
    private const float Gravity = 9.81f;
    private static readonly Sprite DefaultParticleSprite = new("Particle", SpriteShape.Circle);
    // Made with the type, not at the first stop (a lambda's delegate is made at its first use).
    private static readonly Action<Component> StoppedHook = static x => x.OnParticleSystemStopped();

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private bool emitting;
    private bool stopActionDue;
    private bool autoPlayPending;
    private float cycleTime;
    private float rateRemainder;
    private ParticleRandom random;

    public ParticleMainModule main { get; } = new();
    public ParticleEmissionModule emission { get; } = new();
    public ParticleShapeModule shape { get; } = new();
    public ParticleColorOverLifetimeModule colorOverLifetime { get; } = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime { get; } = new();

    /// <summary>The image of every particle; a circle unless set.</summary>
    public Sprite sprite = DefaultParticleSprite;
    /// <summary>Painting order among world renderers: higher draws on top.</summary>
    public int sortingOrder;
    /// <summary>Pick a fresh seed at every play; when false, <see cref="randomSeed"/> makes runs repeat exactly.</summary>
    public bool useAutoRandomSeed = true;
    public uint randomSeed;

    /// <summary>From Play until stopped, or, for a one-shot, until its emission ended and its particles died.</summary>
    public bool isPlaying => playing;
    public bool isStopped => !playing;
    public bool isEmitting => emitting;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>Whether the system plays or still has living particles (with its children, by default).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        if (!withChildren) return false;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var ps = FindInTree(children[i]);
            if (ps) return true;
        }
        return false;

        static bool FindInTree(Transform t)
        {
            var own = t.gameObject.GetComponent<ParticleSystem>();
            if (own != null && (own.playing || own.count > 0)) return true;
            for (int i = 0; i < t.children.Count; i++) if (FindInTree(t.children[i])) return true;
            return false;
        }
    }

    /// <summary>Starts playing (no change when already playing), and the systems below it unless told not to.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(ChildCall.Play);
    }

    /// <summary>Stops emitting; living particles die out, or are removed with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (withChildren) ForChildren(stopBehavior == ParticleSystemStopBehavior.StopEmitting ? ChildCall.StopEmitting : ChildCall.StopAndClear);
    }

    /// <summary>Removes every living particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(ChildCall.Clear);
    }

    int IDrawSource.drawOrder => sortingOrder;
    bool IDrawSource.isScreenSpace => false;

    public void AppendDrawCommands(DrawList list, Camera? camera)
    {
        if (camera == null || count == 0) return;
        var scale = transform.lossyScale;
        float sizeScale = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f * camera.pixelsPerUnit;
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var colors = colorOverLifetime;
        var sizes = sizeOverLifetime;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float life = p.lifetime > 0 ? p.age / p.lifetime : 1f;
            var world = local ? Vector3.Transform(p.position, toWorld) : p.position;
            var screen = camera.WorldToScreenPoint(world);
            float size = p.size * sizeScale * (sizes.enabled ? sizes.startScale + (sizes.endScale - sizes.startScale) * life : 1f);
            var color = colors.enabled ? p.color * Color.Lerp(colors.startColor, colors.endColor, life) : p.color;
            list.Add(new DrawCommand
            {
                kind = DrawKind.Sprite,
                center = new Vector2(screen.X, screen.Y),
                size = new Vector2(size, size),
                color = color,
                sprite = sprite,
            });
        }
    }

    /// <summary>Sizes the buffer for the emission set up by now, in the frame the system starts, so
    /// that its first bursts do not grow it.</summary>
    protected internal override void Start() => Reserve();

    private void Reserve()
    {
        int wanted = Math.Min(main.maxParticles, Math.Max(32, 2 * ExpectedPeak()));
        if (particles.Length < wanted) Array.Resize(ref particles, wanted);
    }

    protected internal override void OnEnable()
    {
        if (main.playOnAwake) autoPlayPending = true;
    }

    protected internal override void OnDisable()
    {
        count = 0;
        playing = emitting = stopActionDue = autoPlayPending = false;
    }

    protected internal override void Update()
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            PlaySelf();
        }
        Simulate(main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>Advances the system by <paramref name="deltaSeconds"/>: ages and moves particles, emits, and
    /// carries out the stop action when it is due.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (deltaSeconds > 0) Move(deltaSeconds);
        if (emitting && deltaSeconds > 0) EmitOver(deltaSeconds);
        if (playing && !emitting && count == 0)
        {
            playing = false;
            stopActionDue = true;
        }
        if (stopActionDue && !playing && count == 0)
        {
            stopActionDue = false;
            RunStopAction();
        }
    }

    private void PlaySelf()
    {
        if (playing) return;
        autoPlayPending = false;
        random.Seed(useAutoRandomSeed ? ParticleRandom.NextAutoSeed() : randomSeed);
        playing = true;
        emitting = true;
        stopActionDue = false;
        cycleTime = 0;
        rateRemainder = 0;
        EmitBursts(float.NegativeInfinity, 0f);
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        autoPlayPending = false;
        if (!playing) return;
        playing = false;
        emitting = false;
        stopActionDue = true;
    }

    private void Move(float dt)
    {
        float fall = Gravity * main.gravityModifier * dt;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.velocity.Y -= fall;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        float duration = MathF.Max(main.duration, 0.0001f);
        if (emission.enabled && emission.rateOverTime > 0)
        {
            // Only the part of the step inside the cycle emits for a one-shot.
            float span = main.loop ? dt : MathF.Max(0f, MathF.Min(dt, duration - cycleTime));
            rateRemainder += emission.rateOverTime * span;
            int n = (int)rateRemainder;
            rateRemainder -= n;
            for (int i = 0; i < n; i++) EmitOne();
        }
        float from = cycleTime;
        float to = cycleTime + dt;
        while (true)
        {
            EmitBursts(from, MathF.Min(to, duration));
            if (to < duration) { cycleTime = to; return; }
            if (!main.loop)
            {
                cycleTime = duration;
                emitting = false;
                return;
            }
            // The next cycle begins: its bursts at time 0 come due too.
            to -= duration;
            from = float.NegativeInfinity;
        }
    }

    /// <summary>Emits the bursts whose time lies in (from, to].</summary>
    private void EmitBursts(float from, float to)
    {
        if (!emission.enabled) return;
        var bursts = emission.bursts;
        for (int b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            float t = MathF.Max(0f, burst.time);
            if (t > from && t <= to)
                for (int i = 0; i < burst.count; i++) EmitOne();
        }
    }

    /// <summary>About the most particles the emission settings keep alive at once (the rate over the
    /// longest lifetime, and every burst), so the buffer grows to its size once rather than step by
    /// step while a level plays.</summary>
    private int ExpectedPeak()
    {
        float fromRate = emission.enabled ? MathF.Max(0f, emission.rateOverTime) * MathF.Max(0f, main.startLifetime.max) : 0f;
        long fromBursts = 0;
        foreach (var burst in emission.bursts) fromBursts += Math.Max(0, burst.count);
        return (int)Math.Min(int.MaxValue / 4, MathF.Ceiling(fromRate) + fromBursts);
    }

    private void EmitOne()
    {
        int max = main.maxParticles;
        if (count >= max) return;
        if (count == particles.Length)
        {
            Reserve();
            if (count == particles.Length) Array.Resize(ref particles, Math.Min(max, particles.Length * 2));
        }

        Vector3 position, direction;
        if (!shape.enabled)
        {
            position = Vector3.Zero;
            direction = RandomPlanarDirection();
        }
        else if (shape.shapeType == ParticleSystemShapeType.Cone)
        {
            float side = random.Next() * 2f - 1f;
            position = new Vector3(side * shape.radius, 0, 0);
            float spread = (shape.radius > 0 ? side : random.Next() * 2f - 1f) * shape.angle * (MathF.PI / 180f);
            direction = new Vector3(-MathF.Sin(spread), MathF.Cos(spread), 0);
        }
        else
        {
            float angle = random.Next() * MathF.Tau;
            float r = shape.radius * MathF.Sqrt(random.Next());
            direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            position = direction * r;
        }

        float speed = main.startSpeed.Pick(random.Next());
        var velocity = direction * speed;
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = transform.TransformPoint(position);
            velocity = transform.TransformDirection(direction) * speed;
        }

        particles[count++] = new Particle
        {
            position = position,
            velocity = velocity,
            age = 0,
            lifetime = MathF.Max(0.0001f, main.startLifetime.Pick(random.Next())),
            size = main.startSize.Pick(random.Next()),
            color = main.startColor,
        };
    }

    private Vector3 RandomPlanarDirection()
    {
        float angle = random.Next() * MathF.Tau;
        return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
    }

    private void RunStopAction()
    {
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(gameObject);
                break;
            case ParticleSystemStopAction.Callback:
                var comps = gameObject.components;
                int n = comps.Count;
                for (int i = 0; i < n && i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (!c.IsDestroyed) Lifecycle.Invoke(c, StoppedHook, "OnParticleSystemStopped");
                }
                break;
        }
    }

    /// <summary>What <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> do to the systems below.</summary>
    private enum ChildCall { Play, StopEmitting, StopAndClear, Clear }

    // A call named by value rather than a delegate: the first play of a level creates no delegate.
    private void ForChildren(ChildCall call)
    {
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) ForTree(children[i], call);
    }

    private static void ForTree(Transform t, ChildCall call)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps && !ps.IsDestroyed) ps.Apply(call);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) ForTree(children[i], call);
    }

    private void Apply(ChildCall call)
    {
        switch (call)
        {
            case ChildCall.Play: PlaySelf(); break;
            case ChildCall.StopEmitting: StopSelf(ParticleSystemStopBehavior.StopEmitting); break;
            case ChildCall.StopAndClear: StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear); break;
            case ChildCall.Clear: count = 0; break;
        }
    }
}
