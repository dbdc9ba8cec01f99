/*
 * Builds one note from detuned oscillator copies plus a sine and noise, then saturates, filters
 * and scales each frame by the amplitude envelope before adding it to the target. All running
 * state is local to the call and starts from the patch and the seed. The same note can therefore
 * be rendered into several windows of one buffer, with each call recomputing it from its first
 * frame and the buffer dropping what lies outside.
 */
namespace Cadenzo.Content;

/// <summary>Renders one note of a <see cref="SynthPatch"/> into a buffer.</summary>
internal static class SubtractiveVoice
{
    // Filter cutoff and vibrato change slowly, so they are recomputed every few frames instead of every frame.
    private const int ControlInterval = 16;
    /// <summary>
    /// Sizes the stack spans and caps the patch's unison, so the loops over copies cannot run past
    /// them.
    /// </summary>
    private const int MaxUnison = 4;

    public static void Render(StereoBuffer target, SynthPatch patch, int startFrame, int gateFrames,
        double midi, float velocity, float pan, uint seed)
    {
        int total = AdsrEnvelope.TotalFrames(patch.amp, gateFrames);
        if (!target.Touches(startFrame, total)) return;
        // Only the tail beyond the window is cut: a 500-frame note starting 200 frames before the
        // window's end runs 200 frames. Frames before the window are still computed, because
        // oscillators, filters and envelopes carry state forward.
        total = target.FramesToRender(startFrame, total);

        double baseHz = SynthMath.MidiToHz(midi);
        int unison = Math.Clamp(patch.unison, 1, MaxUnison);
        Span<Oscillator> oscs = stackalloc Oscillator[MaxUnison];
        Span<double> ratios = stackalloc double[MaxUnison];
        Span<float> gainL = stackalloc float[MaxUnison];
        Span<float> gainR = stackalloc float[MaxUnison];
        // Start phases and noise draw from this one sequence, so changing the unison count also
        // shifts the noise.
        var rng = new NoiseGenerator(seed);
        float unisonNorm = 1f / MathF.Sqrt(unison);
        for (int u = 0; u < unison; u++)
        {
            // Spaces copies evenly from -1 to 1, so three get -1, 0 and 1. A single copy takes 0,
            // which avoids dividing by zero.
            float spread = unison == 1 ? 0f : (u / (float)(unison - 1)) * 2f - 1f;
            ratios[u] = SynthMath.CentsToRatio(spread * patch.detuneCents);
            // Random start phases keep unison copies from starting in lock-step (a hard "click" of aligned edges).
            oscs[u] = new Oscillator(rng.Next() * 0.5 + 0.5);
            SynthMath.PanGains(pan + spread * patch.stereoWidth, out gainL[u], out gainR[u]);
            gainL[u] *= unisonNorm;
            gainR[u] *= unisonNorm;
        }
        var sub = new Oscillator(0);
        var ampEnv = new AdsrEnvelope(patch.amp);
        var filterEnv = new AdsrEnvelope(patch.filterEnvelope);
        var filterL = new StateVariableFilter();
        var filterR = new StateVariableFilter();
        SynthMath.PanGains(pan, out float centreL, out float centreR);

        float gain = patch.gain * velocity;
        float driveGain = 1f + patch.drive * 4f;
        // Scales saturation so that an input of 1 still comes out as 1; a drive of 0.25 gives a
        // driveGain of 2, SoftClip about 0.984 and a norm of about 1.016.
        float driveNorm = patch.drive > 0 ? 1f / SynthMath.SoftClip(driveGain) : 1f;
        int vibratoDelay = (int)(patch.vibratoDelaySeconds * SynthMath.SampleRate);
        double vibratoPhase = 0;
        double increment = baseHz / SynthMath.SampleRate;
        float filterLevel = 0;

        for (int n = 0; n < total; n++)
        {
            if (n == gateFrames) { ampEnv.Release(); filterEnv.Release(); }
            // Runs at n = 0 too, which sets the filter coefficients before the first Process call.
            if (n % ControlInterval == 0)
            {
                double hz = baseHz;
                if (patch.vibratoCents > 0 && n > vibratoDelay)
                {
                    // Vibrato fades in over a quarter second after its delay, as a singer's would.
                    double depth = Math.Min(1.0, (n - vibratoDelay) / (0.25 * SynthMath.SampleRate)) * patch.vibratoCents;
                    hz *= SynthMath.CentsToRatio(depth * Math.Sin(vibratoPhase));
                    // Advances by a whole interval, since this runs once per 16 frames; 5 Hz gives
                    // about 0.0114 radians.
                    vibratoPhase += 2 * Math.PI * patch.vibratoHz * ControlInterval / SynthMath.SampleRate;
                }
                increment = hz / SynthMath.SampleRate;
                float cutoff = patch.cutoffHz + patch.envelopeCutoffHz * filterLevel + patch.keyTracking * (float)baseHz;
                filterL.Set(cutoff, patch.resonance);
                filterR.Set(cutoff, patch.resonance);
            }
            filterLevel = filterEnv.Next();
            float env = ampEnv.Next();
            if (ampEnv.Finished) break;

            float l = 0, r = 0;
            for (int u = 0; u < unison; u++)
            {
                double inc = increment * ratios[u];
                float s = oscs[u].SawSquare(inc, patch.sawLevel, patch.squareLevel);
                l += s * gainL[u];
                r += s * gainR[u];
            }
            float mono = 0;
            if (patch.subLevel != 0) mono += patch.subLevel * sub.Sine(increment * 0.5);
            if (patch.noiseLevel != 0) mono += patch.noiseLevel * rng.Next();
            l += mono * centreL;
            r += mono * centreR;
            if (patch.drive > 0)
            {
                l = SynthMath.SoftClip(l * driveGain) * driveNorm;
                r = SynthMath.SoftClip(r * driveGain) * driveNorm;
            }
            l = filterL.Process(l);
            r = filterR.Process(r);
            target.Add(startFrame + n, l * env * gain, r * env * gain);
        }
    }
}
