using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>The calibration's steady click: one beat of audio with a short, sharp tick at its very
/// start, looped, so tick k sounds exactly k beats after the loop's scheduled start.</summary>
public static class ClickTrack
{
    private const float TickHz = 1500f;
    private const float TickSeconds = 0.025f;

    /// <summary>One beat at <paramref name="bpm"/>, <paramref name="rate"/> frames a second.</summary>
    public static AudioClip Beat(int bpm, int rate = AudioMixer.DefaultSampleRate)
    {
        int frames = (int)Math.Round(60.0 / bpm * rate);
        var samples = new float[frames];
        int tick = Math.Min(frames, (int)(TickSeconds * rate));
        for (int i = 0; i < tick; i++)
        {
            float t = (float)i / rate;
            // A sine that starts at full loudness and decays fast: its onset is the beat.
            samples[i] = 0.6f * MathF.Sin(2 * MathF.PI * TickHz * t) * MathF.Exp(-t * 180f);
        }
        return new AudioClip("Calibration click", samples, 1, rate);
    }
}
