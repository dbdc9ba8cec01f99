using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The hit-level label: shows each judgement in its colour (in the standard palette "Perfect" gold,
/// "Great" cyan, "Good" green, "Bad" orange, "Miss" red), pops in large and settles, then fades after a moment.
/// </summary>
public sealed class HitLevelPop : Component
{
    public const float PopSeconds = 0.16f;
    public const float HoldSeconds = 0.55f;
    public const float FadeSeconds = 0.3f;
    public const float PopScale = 1.55f;

    public Text? label;
    /// <summary>The level's judgements, whose hit-window table gives each label its colour.</summary>
    public JudgementFeed? feed;
    /// <summary>Seconds since the last judgement shown.</summary>
    public float age = float.PositiveInfinity;
    private Color color = Color.white;

    public void Show(string levelName)
    {
        if (label == null) return;
        label.text = levelName;
        color = feed != null ? feed.ColorOf(levelName) : HitLevelPalette.ColorOf(levelName);
        age = 0f;
        Pose();
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(age)) return;
        age += Time.deltaTime;
        Pose();
    }

    /// <summary>Scale of the label <paramref name="t"/> seconds into its pop: large, a small overshoot below 1, then 1.</summary>
    public static float ScaleAt(float t)
    {
        if (t <= 0f) return PopScale;
        if (t >= PopSeconds) return 1f;
        float u = t / PopSeconds;
        // Ease out from the pop size, dipping slightly under 1 before settling.
        float ease = 1f - (1f - u) * (1f - u);
        return PopScale + (0.94f - PopScale) * ease + 0.06f * u * u * u;
    }

    /// <summary>Opacity <paramref name="t"/> seconds after a judgement.</summary>
    public static float AlphaAt(float t)
    {
        if (t < HoldSeconds) return 1f;
        return Math.Clamp(1f - (t - HoldSeconds) / FadeSeconds, 0f, 1f);
    }

    private void Pose()
    {
        if (label == null) return;
        float s = ScaleAt(age);
        label.transform.localScale = new Vector3(s, s, 1f);
        label.color = color.WithAlpha(AlphaAt(age));
    }
}
