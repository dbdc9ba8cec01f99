using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Makes the backdrop breathe with the music: on every beat of the playing song the listed glows
/// brighten and fade again. Reads the song position and beat length from the song manager; still
/// (at rest brightness) before the song starts and while it is paused.
/// </summary>
public sealed class BeatPulse : Component
{
    public SongManager? song;
    public SpriteRenderer[] glows = Array.Empty<SpriteRenderer>();
    /// <summary>Each glow's colour at rest; its alpha is raised by up to <see cref="boost"/> of itself on the beat.</summary>
    public Color[] restColors = Array.Empty<Color>();
    public float boost = 0.9f;
    /// <summary>0..1: 1 on the beat, decaying before the next.</summary>
    public float level;

    /// <summary>The pulse at a song position: 1 on each beat, falling off quickly after it; 0 before the song.</summary>
    public static float PulseAt(float songPosition, float secPerBeat)
    {
        if (secPerBeat <= 0f || songPosition < 0f || float.IsNaN(songPosition)) return 0f;
        float phase = new ScrollFunction(secPerBeat, 1f).Beats(songPosition);
        phase -= MathF.Floor(phase);
        return MathF.Exp(-phase * 5f);
    }

    protected override void Update()
    {
        level = song == null || song.songPaused ? 0f : PulseAt(song.songPosition, song.secPerBeat);
        int n = Math.Min(glows.Length, restColors.Length);
        for (int i = 0; i < n; i++)
        {
            var rest = restColors[i];
            glows[i].color = rest.WithAlpha(MathF.Min(1f, rest.a * (1f + boost * level)));
        }
    }
}
