using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The look of a level around its rhythm objects: the layered backdrop that pulses on the beat, each
/// lane's tint, separators and receptor, the hit bursts, and the combo counter's pop animation.
/// Everything here only draws; none of it takes part in judging notes.
/// </summary>
public static class LevelVisuals
{
    public const string BackdropName = "Backdrop";
    public const string ReceptorName = "Receptor";
    public const string PopState = "Pop";
    public const string IdleState = "Idle";
    public const string HiddenState = "Hidden";

    // Painting order of the world layers, back to front (notes draw at 9..12, bursts at 20..23).
    public const int SkyOrder = -40;
    public const int LaneOrder = -20;
    public const int SeparatorOrder = -16;
    public const int BeamOrder = -14;
    public const int LineGlowOrder = -8;
    public const int LineOrder = -6;
    public const int PadOrder = -4;
    public const int RimOrder = -3;

    private static readonly Color[] LaneTints =
    {
        Color.FromHex("#7a5cff"), Color.FromHex("#3d8bff"), Color.FromHex("#20c9d6"), Color.FromHex("#e056ff"),
        Color.FromHex("#5b6bff"), Color.FromHex("#2fb3ff"), Color.FromHex("#b45cff"), Color.FromHex("#ff5ccd"),
    };

    /// <summary>The tint of lane <paramref name="index"/>: neighbours always differ.</summary>
    public static Color LaneTint(int index) => LaneTints[((index % LaneTints.Length) + LaneTints.Length) % LaneTints.Length];

    private static readonly Sprite SolidSprite = new("Solid", SpriteShape.Rectangle);

    /// <summary>The sky gradient, the glow at the line, the drifting motes, the
    /// lane separators and the full-width hit line; the glows pulse on the song's beats.</summary>
    public static BeatPulse CreateBackdrop(Transform root, SongManager song, int trackCount, float laneWidth, PlayfieldGeometry playfield)
    {
        float lineY = playfield.LineY;
        const float halfHeight = PlayfieldGeometry.CameraHalfHeight;
        var backdrop = new GameObject(BackdropName);
        backdrop.transform.SetParent(root, false);
        float width = LevelSceneBuilder.LanesWidth;
        float skyWidth = halfHeight * 3f;

        // Deep violet falling from the top, a cool blue rising from the bottom; as wide as the widest
        // landscape screen (the gradient is the same across, so a portrait screen sees no change).
        Renderer(backdrop.transform, "Sky", Vector3.Zero, VisualTextures.Sky(Color.FromHex("#3a1470").WithAlpha(0.9f), Color.FromHex("#0b3a66").WithAlpha(0.85f)),
            new Vector2(halfHeight * 2f * ScreenLayouts.WidestAspect, halfHeight * 2f), Color.white, SkyOrder);
        var horizon = Renderer(backdrop.transform, "Line Glow", new Vector3(0, playfield.YAhead(0.4f), 0), VisualTextures.Glow(), new Vector2(width * 1.7f, 4.2f), Color.FromHex("#8f7bff").WithAlpha(0.45f), LineGlowOrder);

        CreateMotes(backdrop.transform, halfHeight, skyWidth);

        // Separators between and beside the lanes; the outer edges a little brighter.
        for (int i = 0; i <= trackCount; i++)
        {
            bool edge = i == 0 || i == trackCount;
            float x = -width * 0.5f + laneWidth * i;
            Renderer(backdrop.transform, "Separator" + i, new Vector3(x, 0, 0), SolidSprite, new Vector2(edge ? 0.05f : 0.03f, halfHeight * 2f),
                Color.white.WithAlpha(edge ? 0.3f : 0.13f), SeparatorOrder);
        }

        var line = Renderer(backdrop.transform, "Hit Line", new Vector3(0, lineY, 0), SolidSprite, new Vector2(width, 0.07f), Color.FromHex("#f4f0ff"), LineOrder);
        var lineHalo = Renderer(backdrop.transform, "Hit Line Halo", new Vector3(0, lineY, 0), VisualTextures.Glow(), new Vector2(width * 1.15f, 0.55f), Color.FromHex("#c9bcff").WithAlpha(0.5f), LineOrder - 1);
        _ = line;

        var pulse = backdrop.AddComponent<BeatPulse>();
        pulse.song = song;
        pulse.glows = new[] { horizon, lineHalo };
        pulse.restColors = new[] { horizon.color, lineHalo.color };
        return pulse;
    }

    private static void CreateMotes(Transform parent, float halfHeight, float width)
    {
        var go = new GameObject("Motes");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0, -halfHeight - 0.5f, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = true;
        ps.main.loop = true;
        ps.main.duration = 4f;
        ps.main.startLifetime = new ParticleRange(9f, 15f);
        ps.main.startSpeed = new ParticleRange(0.8f, 2f);
        ps.main.startSize = new ParticleRange(0.06f, 0.2f);
        ps.main.startColor = Color.FromHex("#b9a8ff").WithAlpha(0.55f);
        ps.main.maxParticles = 80;
        ps.emission.rateOverTime = 5f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.radius = width * 0.5f;
        ps.shape.angle = 6f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.startColor = Color.white;
        ps.colorOverLifetime.endColor = Color.white.WithAlpha(0f);
        ps.sprite = VisualTextures.Glow();
        ps.sortingOrder = SkyOrder + 3;
    }

    /// <summary>The lane's tinted floor, its beam and its receptor pad, bound to the lane's note area.</summary>
    public static LaneReceptor DecorateLane(Transform track, int index, float laneWidth, PlayfieldGeometry playfield, NoteArea area)
    {
        var tint = LaneTint(index);
        const float halfHeight = PlayfieldGeometry.CameraHalfHeight;
        // One layer per lane (cheap to fill): brightest at the line, fading toward the coming notes.
        var shade = Renderer(track, "Lane Shade", new Vector3(0, playfield.YAhead(halfHeight * 0.7f), 0), VisualTextures.FadeUp(), new Vector2(laneWidth, halfHeight * 1.8f), tint.WithAlpha(0.26f), LaneOrder);
        shade.transform.localEulerAngles = playfield.TowardNotesRotation;

        // The receptor's beam shines from the line toward the coming notes.
        var receptor = new GameObject(ReceptorName);
        receptor.transform.SetParent(track, false);
        receptor.transform.localPosition = new Vector3(0, playfield.LineY, 0);
        receptor.transform.localEulerAngles = playfield.TowardNotesRotation;
        var padSize = PadSize(laneWidth);
        var beam = Renderer(receptor.transform, "Beam", Vector3.Zero, VisualTextures.Beam(), new Vector2(laneWidth * 0.98f, halfHeight * 1.1f), tint.WithAlpha(0f), BeamOrder);
        var pad = Renderer(receptor.transform, "Pad", Vector3.Zero, VisualTextures.Pill(padSize), padSize, tint.WithAlpha(0.12f), PadOrder);
        var rim = Renderer(receptor.transform, "Rim", Vector3.Zero, VisualTextures.PillRim(padSize, 0.06f), padSize, tint, RimOrder);

        var component = receptor.AddComponent<LaneReceptor>();
        component.tint = tint;
        component.pad = pad;
        component.rim = rim;
        component.beam = beam;
        component.Bind(area);
        return component;
    }

    /// <summary>The receptor pad's size: the tap note's shape, a little larger, so notes land in it.</summary>
    public static Vector2 PadSize(float laneWidth) => NoteTemplates.TapSize(laneWidth) * new Vector2(1.02f, 1.3f);

    /// <summary>A hit burst: a flash, an expanding ring, sparks and a few stars, tinted by the judgement.
    /// The root's sparks live longest, so when the root reports its stop the whole burst is done.</summary>
    public static Template HitEffectTemplate(JudgementFeed? feed) => new("Hit Effect", () =>
    {
        var go = new GameObject("Hit Effect");
        var sparks = go.AddComponent<ParticleSystem>();
        OneShot(sparks, VisualTextures.Glow(), count: 18, lifetime: new ParticleRange(0.38f, 0.42f), speed: new ParticleRange(2.5f, 6.5f), size: new ParticleRange(0.12f, 0.26f), order: 21);
        sparks.main.stopAction = ParticleSystemStopAction.Callback;
        sparks.sizeOverLifetime.enabled = true;
        sparks.sizeOverLifetime.startScale = 1f;
        sparks.sizeOverLifetime.endScale = 0.2f;

        var flash = Burst(go.transform, "Flash", VisualTextures.Glow(), 1, 0.16f, 0f, 1.8f, 20);
        flash.sizeOverLifetime.enabled = true;
        flash.sizeOverLifetime.startScale = 0.6f;
        flash.sizeOverLifetime.endScale = 1.3f;
        var ring = Burst(go.transform, "Ring", VisualTextures.Ring(0.16f), 1, 0.3f, 0f, 1.5f, 22);
        ring.sizeOverLifetime.enabled = true;
        ring.sizeOverLifetime.startScale = 0.3f;
        ring.sizeOverLifetime.endScale = 1f;
        var stars = Burst(go.transform, "Stars", new Sprite("Hit Star", SpriteShape.Star), 5, 0.34f, 3.2f, 0.32f, 23);
        stars.sizeOverLifetime.enabled = true;
        stars.sizeOverLifetime.startScale = 1.2f;
        stars.sizeOverLifetime.endScale = 0.3f;

        go.AddComponent<NoteEffect>();
        var tint = go.AddComponent<HitBurstTint>();
        tint.feed = feed;
        tint.driver = sparks;
        tint.systems = new[] { sparks, flash, ring, stars };
        tint.lighten = new[] { 0.2f, 0.7f, 0f, 0.35f };
        tint.Apply(HitLevelPalette.Neutral, 1f);
        return go;
    });

    private static ParticleSystem Burst(Transform parent, string name, Sprite sprite, int count, float lifetime, float speed, float size, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        OneShot(ps, sprite, count, lifetime, speed, size, order);
        return ps;
    }

    private static void OneShot(ParticleSystem ps, Sprite sprite, int count, ParticleRange lifetime, ParticleRange speed, ParticleRange size, int order)
    {
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.05f;
        ps.main.startLifetime = lifetime;
        ps.main.startSpeed = speed;
        ps.main.startSize = size;
        ps.main.startColor = Color.white;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, count));
        ps.shape.radius = 0.05f;
        ps.colorOverLifetime.enabled = true;
        ps.sprite = sprite;
        ps.sortingOrder = order;
    }

    /// <summary>The combo counter's animator: hidden (shrunk) while no combo runs, a pop on every hit
    /// that settles back to rest. Driven by the trigger <paramref name="addTrigger"/> and the bool <paramref name="showBool"/>.</summary>
    public static AnimatorController ComboController(string addTrigger, string showBool)
    {
        var controller = new AnimatorController("Combo").AddTrigger(addTrigger).AddBool(showBool);
        var hidden = controller.AddState(HiddenState, Clip("Combo Hidden", 0.12f, (0f, 1f), (0.12f, 0.6f)));
        var idle = controller.AddState(IdleState, Clip("Combo Idle", 0.1f, (0f, 1f), (0.1f, 1f)));
        var pop = controller.AddState(PopState, Clip("Combo Pop", 0.2f, (0f, 1.4f), (0.09f, 0.94f), (0.15f, 1.03f), (0.2f, 1f)));
        controller.defaultState = hidden;
        controller.AddAnyStateTransition(hidden).WhenBool(showBool, false).canTransitionToSelf = false;
        controller.AddAnyStateTransition(pop).When(addTrigger).WhenBool(showBool, true);
        pop.AddTransition(idle).AfterExitTime(1f);
        hidden.AddTransition(idle).WhenBool(showBool, true);
        return controller;
    }

    private static AnimationClip Clip(string name, float length, params (float time, float scale)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].time, keys[i].scale);
        var curve = new AnimationCurve(CurveInterpolation.Smooth, frames);
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Once, length = length };
        clip.SetCurve(AnimatedProperty.ScaleX, curve);
        clip.SetCurve(AnimatedProperty.ScaleY, curve);
        return clip;
    }

    private static SpriteRenderer Renderer(Transform parent, string name, Vector3 position, Sprite sprite, Vector2 size, Color color, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = size;
        r.color = color;
        r.sortingOrder = order;
        return r;
    }
}
