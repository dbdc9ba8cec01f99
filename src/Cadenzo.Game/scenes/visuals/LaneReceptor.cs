using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The pad at the hit line of one lane: it glows and raises a beam of light up the lane while the
/// lane is held, and flashes (brighter and briefly larger) on every hit in the lane. Driven by the
/// lane's note area events; the animation itself is a few numbers per frame.
/// </summary>
public sealed class LaneReceptor : Component
{
    /// <summary>Seconds a hit flash takes to fade.</summary>
    public const float FlashSeconds = 0.22f;

    public SpriteRenderer? rim;
    public SpriteRenderer? pad;
    public SpriteRenderer? beam;
    public Color tint = Color.white;
    public bool pressed;
    /// <summary>1 right after a hit, falling to 0.</summary>
    public float flash;
    /// <summary>Follows <see cref="pressed"/> smoothly, 0..1.</summary>
    public float press;

    private NoteArea? area;

    public void Bind(NoteArea noteArea)
    {
        Unbind();
        area = noteArea;
        area.OnInteractionBegin.AddListener(OnPress);
        area.OnInteractionEnd.AddListener(OnRelease);
        area.OnNoteHit.AddListener(OnHit);
    }

    public void OnPress() => pressed = true;
    public void OnRelease() => pressed = false;
    public void OnHit() => flash = 1f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        flash = MathF.Max(0f, flash - dt / FlashSeconds);
        float goal = pressed ? 1f : 0f;
        press += (goal - press) * MathF.Min(1f, dt * 18f);
        if (MathF.Abs(goal - press) < 0.001f) press = goal;

        float light = MathF.Max(press * 0.8f, flash);
        if (rim != null) rim.color = Mix(tint, Color.white, 0.35f + 0.65f * light).WithAlpha(0.55f + 0.45f * light);
        if (pad != null)
        {
            pad.color = tint.WithAlpha(0.12f + 0.5f * light);
            float s = 1f + 0.14f * flash;
            pad.transform.localScale = new Vector3(s, s, 1f);
        }
        if (rim != null)
        {
            float s = 1f + 0.1f * flash - 0.04f * press;
            rim.transform.localScale = new Vector3(s, s, 1f);
        }
        if (beam != null) beam.color = tint.WithAlpha(0.45f * press + 0.35f * flash);
    }

    protected override void OnDestroy() => Unbind();

    private void Unbind()
    {
        if (area == null) return;
        area.OnInteractionBegin.RemoveListener(OnPress);
        area.OnInteractionEnd.RemoveListener(OnRelease);
        area.OnNoteHit.RemoveListener(OnHit);
        area = null;
    }

    private static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
}
