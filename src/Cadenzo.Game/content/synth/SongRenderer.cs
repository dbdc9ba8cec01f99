namespace Cadenzo.Content;

/// <summary>
/// Renders a <see cref="Score"/> to mastered stereo samples at 44.1 kHz: drums and melodic voices into their own
/// buses, the melodic bus ducked under each kick (the pumping of dance music, and room for the kick), a shared
/// room reverb, then the master bus. Same score, same samples: all noise is seeded from the event's index.
/// </summary>
internal static class SongRenderer
{
    private const float DrumBusGain = 1.0f;
    private const float MusicBusGain = 1.0f;
    private const float MusicReverbSend = 0.3f;
    private const float DrumReverbSend = 0.08f;
    private const float ReverbReturn = 0.35f;
    private const float DuckDepth = 0.4f;
    private const float DuckRecoverySeconds = 0.09f;
    private const float ReverbHighPassHz = 250f;

    // Lead echoes (a dotted-eighth delay, the usual trick for a lead that sings over a beat).
    private const double EchoBeats = 0.75;
    private static readonly (float gain, float pan)[] echoes = { (0.32f, -0.55f), (0.14f, 0.55f) };

    public static float[] Render(Score score)
    {
        var music = new StereoBuffer(score.frames);
        var drums = new StereoBuffer(score.frames);
        var kickFrames = RenderVoices(score, music, drums);
        Duck(music, kickFrames);
        Combine(music, drums);
        MasterBus.Process(music.Samples);
        return music.Samples;
    }

    // The song is cut into stretches rendered in parallel. Each voice is a pure function of its event, and every
    // frame sums its voices in event order whichever stretch it falls in, so the result never depends on threads.
    private const int Stretches = 16;

    /// <summary>Renders every event into its bus; returns the kick start frames for the ducking.</summary>
    internal static List<int> RenderVoices(Score score, StereoBuffer music, StereoBuffer drums, int stretches = Stretches)
    {
        int stretchFrames = (music.Frames + stretches - 1) / stretches;
        Parallel.For(0, stretches, s =>
        {
            var musicPart = music.Window(s * stretchFrames, (s + 1) * stretchFrames);
            var drumPart = drums.Window(s * stretchFrames, (s + 1) * stretchFrames);
            for (int i = 0; i < score.events.Count; i++) RenderEvent(score, i, musicPart, drumPart);
        });
        var kickFrames = new List<int>();
        foreach (var e in score.events)
            if (e.instrument == Instrument.Kick) kickFrames.Add(score.BeatToFrame(e.beat));
        return kickFrames;
    }

    private static void RenderEvent(Score score, int i, StereoBuffer music, StereoBuffer drums)
    {
        double framesPerBeat = score.secondsPerBeat * SynthMath.SampleRate;
        var e = score.events[i];
        uint seed = (uint)(i + 1) * 2654435761u;
        int start = score.BeatToFrame(e.beat);
        int gate = Math.Max(1, (int)(e.lengthBeats * framesPerBeat));
        switch (e.instrument)
        {
            case Instrument.Kick:
            case Instrument.Snare:
            case Instrument.Clap:
            case Instrument.Crash:
                DrumKit.Render(drums, e.instrument, start, e.velocity, 0f, e.midi, seed);
                break;
            case Instrument.ClosedHat:
                DrumKit.Render(drums, e.instrument, start, e.velocity, 0.3f, e.midi, seed);
                break;
            case Instrument.OpenHat:
                DrumKit.Render(drums, e.instrument, start, e.velocity, 0.2f, e.midi, seed);
                break;
            case Instrument.Tom:
                // Toms spread across the stereo field by pitch, high on the left as a drummer sees the kit.
                DrumKit.Render(drums, e.instrument, start, e.velocity, (47 - e.midi) / 10f, e.midi, seed);
                break;
            case Instrument.Bass:
                SubtractiveVoice.Render(music, Patches.Bass, start, (int)(gate * 0.9), e.midi, e.velocity, 0f, seed);
                break;
            case Instrument.Pad:
                SubtractiveVoice.Render(music, Patches.Pad, start, gate, e.midi, e.velocity, 0f, seed);
                break;
            case Instrument.Pluck:
                SubtractiveVoice.Render(music, Patches.Pluck, start, gate, e.midi, e.velocity, (i % 2 == 0) ? -0.2f : 0.2f, seed);
                break;
            case Instrument.Lead:
                int leadGate = (int)(gate * 0.92);
                SubtractiveVoice.Render(music, Patches.Lead, start, leadGate, e.midi, e.velocity, 0f, seed);
                for (int k = 0; k < echoes.Length; k++)
                {
                    int echoStart = start + (int)((k + 1) * EchoBeats * framesPerBeat);
                    SubtractiveVoice.Render(music, Patches.Lead, echoStart, leadGate, e.midi,
                        e.velocity * echoes[k].gain, echoes[k].pan, seed + (uint)k + 1);
                }
                break;
        }
    }

    /// <summary>Lowers the melodic bus right after each kick and lets it swell back.</summary>
    internal static void Duck(StereoBuffer music, List<int> kickFrames)
    {
        if (kickFrames.Count == 0) return;
        kickFrames.Sort();
        float recovery = SynthMath.DecayCoefficient(DuckRecoverySeconds);
        var s = music.Samples;
        int next = 0;
        float duck = 0; // current depth, 0 = no ducking
        for (int f = 0; f < music.Frames; f++)
        {
            while (next < kickFrames.Count && kickFrames[next] <= f) { duck = DuckDepth; next++; }
            if (duck <= 1e-4f) continue;
            float g = 1f - duck;
            s[2 * f] *= g;
            s[2 * f + 1] *= g;
            duck *= recovery;
        }
    }

    /// <summary>Sums the buses into <paramref name="music"/> with the reverb return; left and right run in parallel.</summary>
    internal static void Combine(StereoBuffer music, StereoBuffer drums)
    {
        Parallel.For(0, SynthMath.Channels, channel => CombineChannel(music, drums, channel));
    }

    private static void CombineChannel(StereoBuffer music, StereoBuffer drums, int channel)
    {
        var reverb = new ReverbChannel(right: channel == 1, roomSize: 0.6f, damping: 0.5f);
        var m = music.Samples;
        var d = drums.Samples;
        // One-pole high-pass on the reverb's input keeps the bass and kick out of the room.
        float hpCoef = MathF.Exp(-2f * MathF.PI * ReverbHighPassHz / SynthMath.SampleRate);
        float low = 0;
        for (int i = channel; i < m.Length; i += 2)
        {
            float dry = m[i], drum = d[i];
            float send = dry * MusicReverbSend + drum * DrumReverbSend;
            low = send + (low - send) * hpCoef;
            float wet = reverb.Process(send - low);
            m[i] = dry * MusicBusGain + drum * DrumBusGain + wet * ReverbReturn;
        }
    }
}
