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
        var kickFrames = new List<int>();
        double framesPerBeat = score.secondsPerBeat * SynthMath.SampleRate;
        for (int i = 0; i < score.events.Count; i++)
        {
            var e = score.events[i];
            uint seed = (uint)(i + 1) * 2654435761u;
            int start = score.BeatToFrame(e.beat);
            int gate = Math.Max(1, (int)(e.lengthBeats * framesPerBeat));
            switch (e.instrument)
            {
                case Instrument.Kick:
                    kickFrames.Add(start);
                    DrumKit.Render(drums, e.instrument, start, e.velocity, 0f, e.midi, seed);
                    break;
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
        Duck(music, kickFrames);
        Combine(music, drums);
        MasterBus.Process(music.Samples);
        return music.Samples;
    }

    /// <summary>Lowers the melodic bus right after each kick and lets it swell back.</summary>
    private static void Duck(StereoBuffer music, List<int> kickFrames)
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

    /// <summary>Sums the buses into <paramref name="music"/> with the reverb return.</summary>
    private static void Combine(StereoBuffer music, StereoBuffer drums)
    {
        var reverb = new Reverb(roomSize: 0.6f, damping: 0.5f);
        var m = music.Samples;
        var d = drums.Samples;
        // One-pole high-pass on the reverb's input keeps the bass and kick out of the room.
        float hpCoef = MathF.Exp(-2f * MathF.PI * ReverbHighPassHz / SynthMath.SampleRate);
        float lowL = 0, lowR = 0;
        for (int f = 0; f < music.Frames; f++)
        {
            int i = 2 * f;
            float ml = m[i], mr = m[i + 1], dl = d[i], dr = d[i + 1];
            float sendL = ml * MusicReverbSend + dl * DrumReverbSend;
            float sendR = mr * MusicReverbSend + dr * DrumReverbSend;
            lowL = sendL + (lowL - sendL) * hpCoef;
            lowR = sendR + (lowR - sendR) * hpCoef;
            reverb.Process(sendL - lowL, sendR - lowR, out float wetL, out float wetR);
            m[i] = ml * MusicBusGain + dl * DrumBusGain + wetL * ReverbReturn;
            m[i + 1] = mr * MusicBusGain + dr * DrumBusGain + wetR * ReverbReturn;
        }
    }
}
