namespace Cadenzo.Content;

/// <summary>
/// Synthesised drums. Each hit is rendered whole into the buffer at its start frame: pitched sines with
/// falling pitch for kick and toms, filtered noise for snare, hats, clap and crash, and a bank of detuned
/// squares for the metallic ring of the cymbals.
/// </summary>
internal static class DrumKit
{
    // Inharmonic square frequencies of a classic analogue hat; their sum rings like metal.
    private static readonly float[] metalHz = { 205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f };

    public static void Render(StereoBuffer target, Instrument drum, int startFrame, float velocity, float pan,
        double midi, uint seed)
    {
        switch (drum)
        {
            case Instrument.Kick: Kick(target, startFrame, velocity); break;
            case Instrument.Snare: Snare(target, startFrame, velocity, pan, seed); break;
            case Instrument.ClosedHat: Hat(target, startFrame, velocity, pan, seed, 0.022f, 0.09f); break;
            case Instrument.OpenHat: Hat(target, startFrame, velocity, pan, seed, 0.16f, 0.6f); break;
            case Instrument.Clap: Clap(target, startFrame, velocity, pan, seed); break;
            case Instrument.Crash: Crash(target, startFrame, velocity, seed); break;
            case Instrument.Tom: Tom(target, startFrame, velocity, pan, midi); break;
        }
    }

    private static int Frames(float seconds) => (int)(seconds * SynthMath.SampleRate);

    private static void Kick(StereoBuffer target, int start, float velocity)
    {
        int total = Frames(0.5f);
        double phase = 0;
        var click = new NoiseGenerator(0x1234567u);
        var clickFilter = new StateVariableFilter();
        clickFilter.Set(3000f, 0.2f);
        float gain = 0.9f * velocity;
        const float sr = SynthMath.SampleRate;
        for (int n = 0; n < total; n++)
        {
            float t = n / sr;
            // Pitch falls fast from a punchy 160 Hz to a 48 Hz body.
            double hz = 48.0 + 112.0 * Math.Exp(-t / 0.03);
            phase += hz / sr;
            float body = MathF.Sin((float)(phase * 2 * Math.PI));
            float amp = MathF.Exp(-t / 0.22f) * MathF.Min(1f, n / 40f);
            clickFilter.Process(click.Next());
            float s = MathF.Tanh(1.8f * body * amp) + clickFilter.High * MathF.Exp(-t / 0.004f) * 0.25f;
            s *= gain;
            target.Add(start + n, s, s);
        }
    }

    private static void Snare(StereoBuffer target, int start, float velocity, float pan, uint seed)
    {
        int total = Frames(0.35f);
        var noise = new NoiseGenerator(seed);
        var filter = new StateVariableFilter();
        filter.Set(5000f, 0.1f);
        var tone1 = new Oscillator(0);
        var tone2 = new Oscillator(0.3);
        SynthMath.PanGains(pan, out float gl, out float gr);
        float gain = 0.55f * velocity;
        const float sr = SynthMath.SampleRate;
        for (int n = 0; n < total; n++)
        {
            float t = n / sr;
            float tone = (0.6f * tone1.Sine(185.0 / sr) + 0.4f * tone2.Sine(330.0 / sr)) * MathF.Exp(-t / 0.05f);
            float low = filter.Process(noise.Next());
            float rattle = (low * 0.7f + filter.High * 0.5f) * MathF.Exp(-t / 0.12f);
            float s = (tone * 0.7f + rattle) * gain * MathF.Min(1f, n / 20f);
            target.Add(start + n, s * gl, s * gr);
        }
    }

    private static void Hat(StereoBuffer target, int start, float velocity, float pan, uint seed, float decay, float length)
    {
        int total = Frames(length);
        var noise = new NoiseGenerator(seed);
        var filter = new StateVariableFilter();
        filter.Set(7500f, 0.3f);
        Span<Oscillator> metal = stackalloc Oscillator[metalHz.Length];
        for (int i = 0; i < metal.Length; i++) metal[i] = new Oscillator(i * 0.17);
        SynthMath.PanGains(pan, out float gl, out float gr);
        float gain = 0.2f * velocity;
        const float sr = SynthMath.SampleRate;
        for (int n = 0; n < total; n++)
        {
            float t = n / sr;
            float ring = 0;
            for (int i = 0; i < metal.Length; i++) ring += metal[i].Square(metalHz[i] * 1.9 / sr);
            filter.Process(ring * 0.12f + noise.Next() * 0.8f);
            float s = filter.High * MathF.Exp(-t / decay) * gain;
            target.Add(start + n, s * gl, s * gr);
        }
    }

    private static void Clap(StereoBuffer target, int start, float velocity, float pan, uint seed)
    {
        int total = Frames(0.4f);
        var noiseL = new NoiseGenerator(seed);
        var noiseR = new NoiseGenerator(seed ^ 0x5bd1e995u);
        var filterL = new StateVariableFilter();
        var filterR = new StateVariableFilter();
        filterL.Set(1200f, 0.55f);
        filterR.Set(1300f, 0.55f);
        SynthMath.PanGains(pan, out float gl, out float gr);
        float gain = 1.1f * velocity;
        const float sr = SynthMath.SampleRate;
        for (int n = 0; n < total; n++)
        {
            float t = n / sr;
            // Three quick hands, then the room's tail.
            float env = 0;
            for (int k = 0; k < 3; k++)
            {
                float dt = t - k * 0.011f;
                if (dt >= 0 && dt < 0.011f) env = MathF.Max(env, MathF.Exp(-dt / 0.003f));
            }
            if (t >= 0.033f) env = MathF.Max(env, 0.8f * MathF.Exp(-(t - 0.033f) / 0.1f));
            filterL.Process(noiseL.Next());
            filterR.Process(noiseR.Next());
            float s = env * gain;
            target.Add(start + n, filterL.Band * s * gl, filterR.Band * s * gr);
        }
    }

    private static void Crash(StereoBuffer target, int start, float velocity, uint seed)
    {
        int total = Frames(2.4f);
        var noiseL = new NoiseGenerator(seed);
        var noiseR = new NoiseGenerator(seed * 2654435761u + 1);
        var filterL = new StateVariableFilter();
        var filterR = new StateVariableFilter();
        filterL.Set(4500f, 0.2f);
        filterR.Set(4700f, 0.2f);
        Span<Oscillator> metal = stackalloc Oscillator[metalHz.Length];
        for (int i = 0; i < metal.Length; i++) metal[i] = new Oscillator(i * 0.29);
        float gain = 0.22f * velocity;
        const float sr = SynthMath.SampleRate;
        for (int n = 0; n < total; n++)
        {
            float t = n / sr;
            float ring = 0;
            for (int i = 0; i < metal.Length; i++) ring += metal[i].Square(metalHz[i] * 2.7 / sr);
            ring *= 0.08f;
            filterL.Process(noiseL.Next() + ring);
            filterR.Process(noiseR.Next() + ring);
            float env = MathF.Exp(-t / 0.55f) * MathF.Min(1f, n / 30f) * gain;
            target.Add(start + n, filterL.High * env, filterR.High * env);
        }
    }

    private static void Tom(StereoBuffer target, int start, float velocity, float pan, double midi)
    {
        int total = Frames(0.4f);
        double baseHz = SynthMath.MidiToHz(midi);
        double phase = 0;
        SynthMath.PanGains(pan, out float gl, out float gr);
        float gain = 0.6f * velocity;
        const float sr = SynthMath.SampleRate;
        for (int n = 0; n < total; n++)
        {
            float t = n / sr;
            double hz = baseHz * (1.0 + 0.6 * Math.Exp(-t / 0.04));
            phase += hz / sr;
            float s = MathF.Tanh(1.5f * MathF.Sin((float)(phase * 2 * Math.PI))) * MathF.Exp(-t / 0.16f)
                * MathF.Min(1f, n / 30f) * gain;
            target.Add(start + n, s * gl, s * gr);
        }
    }
}
