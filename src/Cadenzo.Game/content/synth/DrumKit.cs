/*
 * Render picks a voice by instrument, and the voice mixes its hit into the target buffer frame by
 * frame. Span first turns the hit's length into a frame count, and a count of zero ends the voice
 * before any setup. Oscillators, filters, noise and envelopes are locals of one call, so hits
 * share no running state and the same arguments give the same sound. Closed hat, open hat and
 * crash are one voice, Metal, with different settings.
 */
namespace Cadenzo.Content;

/// <summary>
/// Synthesised drums. Each hit is rendered whole into the buffer at its start frame: pitched sines with
/// falling pitch for kick and toms, filtered noise for snare, hats, clap and crash, and a bank of detuned
/// squares for the metallic ring of the cymbals. Exponential decays run as per-frame multipliers.
/// </summary>
internal static class DrumKit
{
    // Inharmonic square frequencies of a classic analogue hat; their sum rings like metal.
    private static readonly float[] metalHz = { 205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f };
    private const float SampleRate = SynthMath.SampleRate;

    /// <summary>
    /// An instrument without a case here adds nothing and raises no error. The kick ignores pan,
    /// pitch and seed; just the tom uses the pitch.
    /// </summary>
    public static void Render(StereoBuffer target, Instrument drum, int startFrame, float velocity, float pan,
        double midi, uint seed)
    {
        switch (drum)
        {
            case Instrument.Kick: Kick(target, startFrame, velocity); break;
            case Instrument.Snare: Snare(target, startFrame, velocity, pan, seed); break;
            // For the three Metal sounds the length is about 4.5 times the decay constant (0.1 /
            // 0.022 here), so the tail has faded to around 1 % when the rendering stops.
            case Instrument.ClosedHat: Metal(target, startFrame, velocity * 0.6f, pan, seed, 0.022f, 0.1f, 7500f, 1.9f, 0.12f); break;
            case Instrument.OpenHat: Metal(target, startFrame, velocity * 0.5f, pan, seed, 0.16f, 0.7f, 7500f, 1.9f, 0.12f); break;
            case Instrument.Clap: Clap(target, startFrame, velocity, pan, seed); break;
            // The pan of 0 has no effect: the stereo path writes its two channels without the pan
            // gains.
            case Instrument.Crash: Metal(target, startFrame, velocity * 0.6f, 0f, seed, 0.55f, 2.6f, 4500f, 2.7f, 0.08f, stereo: true); break;
            case Instrument.Tom: Tom(target, startFrame, velocity, pan, midi); break;
        }
    }

    /// <summary>Frames to render for a hit of <paramref name="seconds"/>, or 0 when it misses the buffer's window.</summary>
    private static int Span(StereoBuffer target, int start, float seconds)
    {
        int total = (int)(seconds * SampleRate);
        return target.Touches(start, total) ? target.FramesToRender(start, total) : 0;
    }

    private static void Kick(StereoBuffer target, int start, float velocity)
    {
        int total = Span(target, start, 0.5f);
        if (total == 0) return;
        // The fixed seed gives each kick the same click; hits differ in velocity alone.
        var click = new NoiseGenerator(0x1234567u);
        var clickFilter = new StateVariableFilter();
        clickFilter.Set(3000f, 0.2f);
        // The envelope scales the 112 Hz above the body: after 0.03 s it is near 0.37, so the
        // pitch has dropped from 160 to about 89 Hz.
        float pitchEnv = 1f, pitchCoef = SynthMath.DecayCoefficient(0.03f);
        float ampEnv = 1f, ampCoef = SynthMath.DecayCoefficient(0.22f);
        float clickEnv = 0.25f, clickCoef = SynthMath.DecayCoefficient(0.004f);
        float gain = 0.6f * velocity;
        double phase = 0;
        for (int n = 0; n < total; n++)
        {
            // Pitch falls fast from a punchy 160 Hz to a 48 Hz body.
            phase += (48.0 + 112.0 * pitchEnv) / SampleRate;
            // One subtraction is enough, as a step is far below a whole cycle. Keeping the phase
            // small also preserves precision in the cast to float below.
            if (phase >= 1) phase -= 1;
            float body = MathF.Sin((float)(phase * (2 * Math.PI)));
            // The ramp over the first 40 frames starts the body from silence, so it has no hard
            // edge; the click is left out of it and stays sharp.
            float amp = ampEnv * MathF.Min(1f, n / 40f);
            clickFilter.Process(click.Next());
            // The amplitude sits inside the soft clip, so the body is driven hardest at the start
            // and turns cleaner as it fades. High belongs to the frame just processed, so Process
            // has to run first.
            float s = (SynthMath.SoftClip(1.8f * body * amp) + clickFilter.High * clickEnv) * gain;
            target.Add(start + n, s, s);
            pitchEnv *= pitchCoef;
            ampEnv *= ampCoef;
            clickEnv *= clickCoef;
        }
    }

    private static void Snare(StereoBuffer target, int start, float velocity, float pan, uint seed)
    {
        int total = Span(target, start, 0.35f);
        if (total == 0) return;
        var noise = new NoiseGenerator(seed);
        var filter = new StateVariableFilter();
        filter.Set(5000f, 0.1f);
        var tone1 = new Oscillator(0);
        var tone2 = new Oscillator(0.3);
        // The tone fades three times as fast as the noise: after 0.15 s it is down to about 5 % of
        // its start and the noise to 37 %, which leaves the rattle as the tail.
        float toneEnv = 0.7f, toneCoef = SynthMath.DecayCoefficient(0.05f);
        float noiseEnv = 1f, noiseCoef = SynthMath.DecayCoefficient(0.15f);
        SynthMath.PanGains(pan, out float gl, out float gr);
        float gain = 1.0f * velocity;
        for (int n = 0; n < total; n++)
        {
            float tone = (0.6f * tone1.Sine(185.0 / SampleRate) + 0.4f * tone2.Sine(330.0 / SampleRate)) * toneEnv;
            float low = filter.Process(noise.Next());
            float rattle = (low * 0.7f + filter.High * 0.5f) * noiseEnv;
            float s = (tone + rattle) * gain * MathF.Min(1f, n / 20f);
            target.Add(start + n, s * gl, s * gr);
            toneEnv *= toneCoef;
            noiseEnv *= noiseCoef;
        }
    }

    /// <summary>Hats and crash: high-passed noise over a ring of squares (plain squares: their aliasing is part of the sizzle).</summary>
    private static void Metal(StereoBuffer target, int start, float gain, float pan, uint seed, float decay, float length,
        float highPassHz, float ringRatio, float ringLevel, bool stereo = false)
    {
        int total = Span(target, start, length);
        if (total == 0) return;
        var noiseL = new NoiseGenerator(seed);
        // Deriving the right seed from the left keeps a hit repeatable while the channels get
        // different noise.
        var noiseR = new NoiseGenerator(seed * 2654435761u + 1);
        var filterL = new StateVariableFilter();
        var filterR = new StateVariableFilter();
        filterL.Set(highPassHz, 0.3f);
        filterR.Set(highPassHz * 1.05f, 0.3f);
        Span<float> phases = stackalloc float[metalHz.Length];
        Span<float> increments = stackalloc float[metalHz.Length];
        for (int i = 0; i < phases.Length; i++)
        {
            // Staggered start phases, 0 to 0.85, keep the squares from jumping together on the
            // first frames.
            phases[i] = i * 0.17f;
            // For the hats this gives about 390 to 1520 Hz, well under the 7500 Hz high-pass, so
            // what remains of the ring is mainly upper harmonics.
            increments[i] = metalHz[i] * ringRatio / SampleRate;
        }
        SynthMath.PanGains(pan, out float gl, out float gr);
        // The gain is the envelope's starting value, so loudness and decay need one multiplication
        // per frame.
        float env = gain, coef = SynthMath.DecayCoefficient(decay);
        for (int n = 0; n < total; n++)
        {
            float ring = 0;
            for (int i = 0; i < phases.Length; i++)
            {
                float p = phases[i] + increments[i];
                if (p >= 1f) p -= 1f;
                phases[i] = p;
                ring += p < 0.5f ? 1f : -1f;
            }
            // Six squares sum to between -6 and 6; a level of 0.12 brings that to at most 0.72,
            // close to the noise at 0.8.
            ring *= ringLevel;
            float a = env * MathF.Min(1f, n / 30f);
            filterL.Process(noiseL.Next() * 0.8f + ring);
            // The right filter runs just for stereo hits; a mono hit pans the left filter's
            // output.
            if (stereo)
            {
                filterR.Process(noiseR.Next() * 0.8f + ring);
                target.Add(start + n, filterL.High * a, filterR.High * a);
            }
            else
            {
                float s = filterL.High * a;
                target.Add(start + n, s * gl, s * gr);
            }
            env *= coef;
        }
    }

    private static void Clap(StereoBuffer target, int start, float velocity, float pan, uint seed)
    {
        int total = Span(target, start, 0.4f);
        if (total == 0) return;
        var noiseL = new NoiseGenerator(seed);
        var noiseR = new NoiseGenerator(seed ^ 0x5bd1e995u);
        var filterL = new StateVariableFilter();
        var filterR = new StateVariableFilter();
        filterL.Set(1200f, 0.55f);
        filterR.Set(1300f, 0.55f);
        SynthMath.PanGains(pan, out float gl, out float gr);
        float gain = 1.8f * velocity;
        // A hand lasts 11 ms, so the bursts start at 0, 11 and 22 ms and the tail takes over at 33
        // ms.
        int handFrames = (int)(0.011f * SampleRate);
        int tailStart = 3 * handFrames;
        float handCoef = SynthMath.DecayCoefficient(0.003f), tailCoef = SynthMath.DecayCoefficient(0.1f);
        float hand = 1f, tail = 0.8f;
        for (int n = 0; n < total; n++)
        {
            // Three quick hands, then the room's tail.
            float env;
            if (n < tailStart)
            {
                // Resetting to full level starts a new burst; with a 3 ms decay the previous one
                // has fallen to about 3 %.
                if (n % handFrames == 0) hand = 1f;
                env = hand;
                hand *= handCoef;
            }
            else
            {
                env = tail;
                tail *= tailCoef;
            }
            filterL.Process(noiseL.Next());
            filterR.Process(noiseR.Next());
            float s = env * gain;
            target.Add(start + n, filterL.Band * s * gl, filterR.Band * s * gr);
        }
    }

    private static void Tom(StereoBuffer target, int start, float velocity, float pan, double midi)
    {
        int total = Span(target, start, 0.4f);
        if (total == 0) return;
        double baseHz = SynthMath.MidiToHz(midi);
        double phase = 0;
        // The pitch starts at 1.6 times the note and settles onto it: a 110 Hz tom begins at 176
        // Hz.
        float pitchEnv = 0.6f, pitchCoef = SynthMath.DecayCoefficient(0.04f);
        float ampEnv = 1f, ampCoef = SynthMath.DecayCoefficient(0.16f);
        SynthMath.PanGains(pan, out float gl, out float gr);
        float gain = 0.8f * velocity;
        for (int n = 0; n < total; n++)
        {
            phase += baseHz * (1.0 + pitchEnv) / SampleRate;
            if (phase >= 1) phase -= 1;
            // Unlike in the kick, the envelope is applied after the soft clip, so the tone colour
            // stays the same while the tom fades.
            float s = SynthMath.SoftClip(1.5f * MathF.Sin((float)(phase * (2 * Math.PI)))) * ampEnv * MathF.Min(1f, n / 30f) * gain;
            target.Add(start + n, s * gl, s * gr);
            pitchEnv *= pitchCoef;
            ampEnv *= ampCoef;
        }
    }
}
