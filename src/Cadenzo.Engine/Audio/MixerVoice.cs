namespace Cadenzo.Engine;

/// <summary>
/// One voice of the mixer: a clip, a play position and the timed commands not yet due. Owned by the
/// audio thread; the main thread only reaches it through commands and published reports.
/// </summary>
internal sealed class MixerVoice : IStretchSource
{
    /// <summary>Output frames a scheduled seek fades out over before it jumps, and fades in over after (5.3 ms at 48 kHz).</summary>
    public const int SeekFadeFrames = 256;

    /// <summary>Commands waiting for their frame. Main-thread calls arrive once per buffer at most a
    /// few per voice; when more pile up, the oldest is applied early rather than lost.</summary>
    private const int EventCapacity = 16;

    private readonly VoiceCommand[] events = new VoiceCommand[EventCapacity];
    private int eventHead;
    private int eventCount;

    public int generation;
    public VoiceState state;
    public int appliedSerial;
    /// <summary>Position in the clip, in clip frames (fractional while resampling).</summary>
    public double position;

    private AudioClip? clip;
    private float[] data = Array.Empty<float>();
    /// <summary>The clip's samples when it holds 16-bit ones (then <see cref="data"/> is empty): each
    /// stretch a block mixes is converted to float into the mixer's scratch buffer first.</summary>
    private short[]? pcm;
    private float[] scratch = Array.Empty<float>();
    private int channels = 1;
    private int frames;
    private double step = 1;
    /// <summary>Clip seconds per output second; the step is the rate ratio times this.</summary>
    private double rate = 1;
    private bool loop;
    private float volume;
    private AudioGroup group;
    /// <summary>The level of the voice's group for the block being rendered.</summary>
    private float groupGain = 1f;
    private long startFrame;
    private long scheduledRemaining;
    private bool pausedBeforeStart;
    /// <summary>Whether a rate other than 1 keeps the pitch (time-stretched) rather than resampling.</summary>
    private bool keepPitch;
    /// <summary>The stretcher of this voice, made on the main thread before the first pitch-kept start
    /// (<see cref="EnsureStretcher"/>); the audio thread only uses it.</summary>
    private volatile TimeStretcher? stretcher;
    /// <summary>The stretcher must start over at <see cref="position"/> (a start, a seek, a pause's correction).</summary>
    private bool stretchStale = true;
    private int fadeOutLeft;
    private int fadeInLeft;
    private double seekPosition;
    private double seekRate;
    private int outputRateNow = AudioMixer.DefaultSampleRate;
    private readonly float[] fadeBuffer = new float[SeekFadeFrames * 2];

    /// <summary>Makes the voice's stretcher if it has none (main thread, before a pitch-kept start is queued).</summary>
    public void EnsureStretcher() => stretcher ??= new TimeStretcher();

    public bool HasWork => state is VoiceState.Scheduled or VoiceState.Playing || eventCount > 0;

    public void Reset()
    {
        Array.Clear(events);
        eventHead = eventCount = 0;
        state = VoiceState.Idle;
        appliedSerial = 0;
        position = 0;
        ReleaseClip();
        generation = 0;
    }

    /// <summary>Queues a command; if the queue is full the oldest one is applied at <paramref name="now"/>.</summary>
    public void Enqueue(in VoiceCommand command, long now, int outputRate)
    {
        if (eventCount == EventCapacity)
        {
            Apply(in events[eventHead], now, outputRate);
            PopEvent();
        }
        events[(eventHead + eventCount) % EventCapacity] = command;
        eventCount++;
    }

    /// <summary>Adds this voice into <paramref name="output"/> (stereo interleaved), which covers output
    /// frames [<paramref name="bufferStart"/>, bufferStart + frameCount).
    /// <paramref name="scratch"/> is the mixer's buffer for converting 16-bit samples, shared by the voices.</summary>
    public void Render(Span<float> output, long bufferStart, int frameCount, int outputRate, AudioLevels levels, float[] scratch)
    {
        this.scratch = scratch;
        outputRateNow = outputRate;
        groupGain = levels.Gain(group);
        long cursor = bufferStart;
        long end = bufferStart + frameCount;
        while (true)
        {
            while (eventCount > 0 && events[eventHead].atFrame <= cursor)
            {
                Apply(in events[eventHead], cursor, outputRate);
                PopEvent();
            }
            long segmentEnd = eventCount > 0 ? Math.Min(end, events[eventHead].atFrame) : end;
            if (segmentEnd > cursor)
                MixSegment(output.Slice((int)(cursor - bufferStart) * 2, (int)(segmentEnd - cursor) * 2), cursor, outputRate);
            cursor = segmentEnd;
            if (cursor >= end) return;
        }
    }

    /// <summary>Moves every frame number by the ratio of a sample-rate change (no audio thread running).</summary>
    public void Rescale(double ratio, int newRate)
    {
        startFrame = (long)Math.Round(startFrame * ratio);
        scheduledRemaining = (long)Math.Round(scheduledRemaining * ratio);
        for (int i = 0; i < eventCount; i++)
        {
            ref var e = ref events[(eventHead + i) % EventCapacity];
            e.atFrame = (long)Math.Round(e.atFrame * ratio);
            e.startFrame = (long)Math.Round(e.startFrame * ratio);
        }
        if (clip != null) step = (double)clip.frequency / newRate * rate;
        outputRateNow = newRate;
        stretchStale = true; // the stretcher reads at the old ratio of rates
    }

    private void PopEvent()
    {
        events[eventHead] = default; // drop the clip reference
        eventHead = (eventHead + 1) % EventCapacity;
        eventCount--;
    }

    private void Apply(in VoiceCommand c, long frame, int outputRate)
    {
        if (c.kind == VoiceCommandKind.Start)
        {
            generation = c.generation;
            clip = c.clip!;
            data = clip.RawData;
            pcm = clip.RawPcm16;
            channels = clip.channels;
            frames = clip.samples;
            rate = c.rate > 0 && double.IsFinite(c.rate) ? c.rate : 1.0;
            step = (double)clip.frequency / outputRate * rate;
            position = Math.Clamp(c.position, 0, frames);
            loop = c.loop;
            volume = c.volume;
            group = c.group;
            startFrame = c.startFrame;
            keepPitch = c.keepPitch && stretcher != null;
            stretchStale = true;
            fadeOutLeft = fadeInLeft = 0;
            pausedBeforeStart = false;
            state = VoiceState.Scheduled;
            appliedSerial = c.serial;
            return;
        }
        if (c.generation != generation) return; // meant for an earlier use of this slot
        appliedSerial = c.serial;
        switch (c.kind)
        {
            case VoiceCommandKind.Stop:
                state = VoiceState.Idle;
                ReleaseClip();
                break;
            case VoiceCommandKind.Pause:
                if (state == VoiceState.Playing)
                {
                    state = VoiceState.Paused;
                    pausedBeforeStart = false;
                    // Asked for a frame already rendered (the output renders ahead): take back what
                    // played after it, so the pause stands exactly where it was asked for.
                    if (c.atFrame < frame) position = Math.Max(0, position - (frame - c.atFrame) * step);
                    stretchStale = true;
                    if (fadeOutLeft > 0) JumpToSeek(); // a pause during a seek's fade lands where the seek goes
                    fadeInLeft = 0;
                }
                else if (state == VoiceState.Scheduled)
                {
                    // A pause during the wait holds the wait: the start moves by the length of the pause.
                    scheduledRemaining = Math.Max(0, startFrame - frame);
                    state = VoiceState.Paused;
                    pausedBeforeStart = true;
                }
                break;
            case VoiceCommandKind.Resume:
                if (state != VoiceState.Paused) break;
                if (pausedBeforeStart)
                {
                    startFrame = frame + scheduledRemaining;
                    state = VoiceState.Scheduled;
                }
                else
                {
                    state = VoiceState.Playing;
                    // Likewise a resume at a frame already rendered skips what it would have played since.
                    if (c.atFrame < frame) position = Math.Min(frames, position + (frame - c.atFrame) * step);
                    stretchStale = true;
                }
                break;
            case VoiceCommandKind.Seek:
                if (state is VoiceState.Idle or VoiceState.Finished) break;
                position = Math.Clamp(c.position, 0, frames);
                stretchStale = true;
                break;
            case VoiceCommandKind.FadeSeek:
                seekPosition = c.position;
                seekRate = c.rate;
                if (state == VoiceState.Playing)
                {
                    // Fades out from this frame, jumps, fades in: the new place is heard SeekFadeFrames from now.
                    fadeOutLeft = SeekFadeFrames;
                    fadeInLeft = 0;
                }
                else if (state is VoiceState.Scheduled or VoiceState.Paused) JumpToSeek();
                break;
            case VoiceCommandKind.SetVolume:
                volume = c.volume;
                break;
            case VoiceCommandKind.SetLoop:
                loop = c.loop;
                break;
        }
    }

    private void JumpToSeek()
    {
        fadeOutLeft = 0;
        position = Math.Clamp(seekPosition, 0, frames);
        if (seekRate > 0 && double.IsFinite(seekRate)) rate = seekRate;
        if (clip != null) step = (double)clip.frequency / outputRateNow * rate;
        stretchStale = true;
    }

    private void ReleaseClip()
    {
        clip = null;
        data = Array.Empty<float>();
        pcm = null;
        frames = 0;
    }

    private void Finish()
    {
        state = VoiceState.Finished;
        position = frames;
        ReleaseClip();
    }

    private void MixSegment(Span<float> output, long frame, int outputRate)
    {
        int count = output.Length / 2;
        if (state == VoiceState.Scheduled)
        {
            if (startFrame >= frame + count) return;
            long begin = startFrame;
            if (begin < frame)
            {
                // The start arrived after its frame was rendered (a race with the audio thread, or a
                // time in the past). Up to a second late, skip what was missed so the clip stays aligned
                // with the DSP clock; further back, start at once from the requested position.
                long late = frame - begin;
                if (late <= outputRate) position += late * step;
                begin = frame;
            }
            state = VoiceState.Playing;
            int skip = (int)(begin - frame);
            output = output[(skip * 2)..];
            count -= skip;
        }
        if (state != VoiceState.Playing || count == 0) return;
        while (count > 0 && (fadeOutLeft > 0 || fadeInLeft > 0) && state == VoiceState.Playing)
        {
            // A seek's fade: this stretch is mixed on its own, then added along a linear ramp.
            bool fadingOut = fadeOutLeft > 0;
            int left = fadingOut ? fadeOutLeft : fadeInLeft;
            int n = Math.Min(count, left);
            var part = fadeBuffer.AsSpan(0, n * 2);
            part.Clear();
            MixBody(part, n);
            for (int i = 0; i < n; i++)
            {
                int remaining = left - i;
                float g = fadingOut ? (remaining - 0.5f) / SeekFadeFrames : 1f - (remaining - 0.5f) / SeekFadeFrames;
                output[2 * i] += part[2 * i] * g;
                output[2 * i + 1] += part[2 * i + 1] * g;
            }
            output = output[(n * 2)..];
            count -= n;
            if (fadingOut)
            {
                fadeOutLeft -= n;
                if (fadeOutLeft == 0)
                {
                    JumpToSeek();
                    fadeInLeft = SeekFadeFrames;
                }
            }
            else fadeInLeft -= n;
        }
        if (state == VoiceState.Playing && count > 0) MixBody(output, count);
    }

    private void MixBody(Span<float> output, int count)
    {
        if (keepPitch && rate != 1.0) MixStretched(output, count);
        else if (step == 1.0 && position == Math.Floor(position)) MixCopy(output, count);
        else MixResampled(output, count);
    }

    /// <summary>A rate with the pitch kept: the stretcher reads the clip at its own rate and lays frames
    /// down rate × as far apart as it plays them; the voice's position follows it.</summary>
    private void MixStretched(Span<float> output, int count)
    {
        var s = stretcher!;
        double sourceStep = step / rate;
        if (stretchStale)
        {
            s.Reset(this, position, rate, sourceStep);
            stretchStale = false;
        }
        if (position >= frames && !loop) { Finish(); return; }
        s.Render(output, count, volume * groupGain);
        position = s.Position;
        if (loop && frames > 0 && position >= frames)
        {
            position -= frames * Math.Floor(position / frames);
            stretchStale = true;
        }
        else if (position >= frames) Finish();
    }

    /// <summary>Reads clip frames for the stretcher: copied as they stand at whole positions of the
    /// clip's rate, otherwise cubic-interpolated; silence outside the clip (wrapped when looping).</summary>
    public void ReadFrames(double from, double readStep, int count, Span<float> stereo)
    {
        bool stereoClip = channels > 1;
        long whole = (long)Math.Floor(from);
        if (readStep == 1.0 && whole == from && whole >= 0 && whole + count <= frames)
        {
            for (int k = 0; k < count; k++)
            {
                long at = (whole + k) * channels;
                float l = pcm != null ? pcm[at] * (1f / 32768f) : data[at];
                float r = stereoClip ? (pcm != null ? pcm[at + 1] * (1f / 32768f) : data[at + 1]) : l;
                stereo[2 * k] = l;
                stereo[2 * k + 1] = r;
            }
            return;
        }
        double pos = from;
        for (int k = 0; k < count; k++, pos = from + k * readStep)
        {
            long e = (long)Math.Floor(pos);
            float t = (float)(pos - e);
            float l = Hermite(At(e - 1, 0), At(e, 0), At(e + 1, 0), At(e + 2, 0), t);
            float r = stereoClip ? Hermite(At(e - 1, 1), At(e, 1), At(e + 1, 1), At(e + 2, 1), t) : l;
            stereo[2 * k] = l;
            stereo[2 * k + 1] = r;
        }
    }

    /// <summary>Same rate, whole-frame position: samples are added as they stand.</summary>
    private unsafe void MixCopy(Span<float> output, int count)
    {
        int done = 0;
        int scratchFrames = scratch.Length / channels;
        fixed (float* outBase = output)
        fixed (float* floats = data)
        fixed (float* converted = scratch)
        {
            while (done < count)
            {
                if (position >= frames)
                {
                    if (!loop || frames == 0) { Finish(); return; }
                    position -= frames * Math.Floor(position / frames);
                }
                long index = (long)position;
                int n = (int)Math.Min(count - done, frames - index);
                // src is the clip's first sample: the float array, or for 16-bit samples a base the
                // stretch converted into the scratch buffer lies at, index for index.
                float* src = floats;
                if (pcm != null)
                {
                    n = Math.Min(n, scratchFrames);
                    src = Convert(converted, index, n);
                }
                float* o = outBase + done * 2;
                float v = volume * groupGain;
                if (channels == 1)
                {
                    float* s = src + index;
                    for (int k = 0; k < n; k++)
                    {
                        float x = s[k] * v;
                        o[2 * k] += x;
                        o[2 * k + 1] += x;
                    }
                }
                else
                {
                    int ch = channels;
                    float* s = src + index * ch;
                    for (int k = 0; k < n; k++, s += ch)
                    {
                        o[2 * k] += s[0] * v;
                        o[2 * k + 1] += s[1] * v;
                    }
                }
                done += n;
                position += n;
            }
        }
        if (position >= frames && !loop) Finish();
    }

    /// <summary>Other rates: 4-point cubic Hermite (Catmull-Rom) interpolation between clip frames.
    /// Runs away from the clip's edges go through a tight loop; frames near the edges read their
    /// neighbours through <see cref="At"/> (wrapping when looping, silence otherwise).</summary>
    private unsafe void MixResampled(Span<float> output, int count)
    {
        int ch = channels;
        bool stereo = ch > 1;
        long n = frames;
        double pos = position;
        double st = step;
        float v = volume * groupGain;
        int scratchFrames = scratch.Length / ch;
        fixed (float* outBase = output)
        fixed (float* floats = data)
        fixed (float* converted = scratch)
        {
            float* src = floats;
            int k = 0;
            while (k < count)
            {
                if (pos >= n)
                {
                    if (!loop || n == 0) { position = pos; Finish(); return; }
                    pos -= n * Math.Floor(pos / n);
                }
                float* o = outBase + 2 * k;
                // Steps that keep all four neighbours inside the clip (pos in [1, n - 2)); the margin
                // guards against rounding in the repeated additions below.
                long run = pos >= 1 ? (long)Math.Floor((n - 2 - pos) / st - 1e-6) : 0;
                if (run > 0)
                {
                    int m = (int)Math.Min(count - k, run);
                    if (pcm != null)
                    {
                        // The frames these m steps read, from the one before pos to two past the last
                        // step (one more against rounding), converted into the scratch buffer.
                        m = (int)Math.Max(1, Math.Min(m, (scratchFrames - 6) / st));
                        long first = (long)pos - 1;
                        long last = Math.Min(Math.Min(n, (long)Math.Floor(pos + m * st) + 4), first + scratchFrames);
                        src = Convert(converted, first, (int)(last - first));
                    }
                    for (int j = 0; j < m; j++)
                    {
                        long i = (long)pos;
                        float t = (float)(pos - i);
                        float* p = src + (i - 1) * ch;
                        float left = Hermite(p[0], p[ch], p[2 * ch], p[3 * ch], t);
                        float right = stereo ? Hermite(p[1], p[ch + 1], p[2 * ch + 1], p[3 * ch + 1], t) : left;
                        o[2 * j] += left * v;
                        o[2 * j + 1] += right * v;
                        pos += st;
                    }
                    k += m;
                    continue;
                }
                long e = (long)pos;
                float te = (float)(pos - e);
                float l = Hermite(At(e - 1, 0), At(e, 0), At(e + 1, 0), At(e + 2, 0), te);
                float r = stereo ? Hermite(At(e - 1, 1), At(e, 1), At(e + 1, 1), At(e + 2, 1), te) : l;
                o[0] += l * v;
                o[1] += r * v;
                pos += st;
                k++;
            }
        }
        position = pos;
        if (position >= frames && !loop) Finish();
    }

    /// <summary>A sample next to the clip's edges: wrapped around when looping, silence otherwise.</summary>
    private float At(long index, int channel)
    {
        if (index < 0 || index >= frames)
        {
            if (!loop || frames == 0) return 0f;
            index = ((index % frames) + frames) % frames;
        }
        long at = index * channels + channel;
        return pcm != null ? pcm[at] * (1f / 32768f) : data[at];
    }

    /// <summary>Converts <paramref name="count"/> frames of the 16-bit samples from frame
    /// <paramref name="first"/> into <paramref name="converted"/>, and returns the pointer that frame 0
    /// would have, so the mixing loops index the stretch as they index a float clip. Only the
    /// converted frames may be read through it.</summary>
    private unsafe float* Convert(float* converted, long first, int count)
    {
        int ch = channels;
        Pcm16Samples.ToFloat(pcm.AsSpan((int)(first * ch), count * ch), scratch.AsSpan(0, count * ch));
        return converted - first * ch;
    }

    private static float Hermite(float xm1, float x0, float x1, float x2, float t)
    {
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }
}
