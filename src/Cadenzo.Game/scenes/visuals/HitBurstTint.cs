using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Colours and sizes a pooled hit burst by the judgement it shows: when the burst starts it takes the
/// colour and size of the hit level judged in the same frame (a neutral warm white when none was,
/// as for a long note just pressed). Its particle systems are tinted through their colour over life.
/// </summary>
public sealed class HitBurstTint : Component
{
    public JudgementFeed? feed;
    public ParticleSystem? driver;
    /// <summary>The systems to tint, with how far each is lightened toward white.</summary>
    public ParticleSystem[] systems = Array.Empty<ParticleSystem>();
    public float[] lighten = Array.Empty<float>();

    private bool wasPlaying;
    private float lastTime;

    protected override void LateUpdate()
    {
        if (driver == null) return;
        bool playing = driver.isPlaying;
        bool started = playing && (!wasPlaying || driver.time < lastTime);
        wasPlaying = playing;
        lastTime = driver.time;
        if (!started) return;
        if (feed != null && feed.TryGetThisFrame(out var level)) Apply(feed.ColorOf(level), feed.BurstScale(level));
        else Apply(HitLevelPalette.Neutral, 1f);
    }

    public void Apply(Color color, float scale)
    {
        transform.localScale = new Vector3(scale, scale, 1f);
        int n = Math.Min(systems.Length, lighten.Length);
        for (int i = 0; i < n; i++)
        {
            float l = lighten[i];
            var c = new Color(color.r + (1f - color.r) * l, color.g + (1f - color.g) * l, color.b + (1f - color.b) * l, 1f);
            var over = systems[i].colorOverLifetime;
            over.enabled = true;
            over.startColor = c;
            over.endColor = c.WithAlpha(0f);
        }
    }
}
