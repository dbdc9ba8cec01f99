using System.Numerics.Tensors;

namespace Cadenzo.Engine;

/// <summary>
/// Plays a clip faster or slower with its pitch kept, by WSOLA (waveform-similarity overlap-add):
/// Hann-windowed frames of <see cref="FrameLength"/> output frames are laid down every
/// <see cref="Hop"/> output frames, each read from the clip near its nominal place (rate × as far
/// along as the output) and moved by up to <see cref="SearchFrames"/> to where it best continues
/// the waveform of the frame before it, so the overlaps add up without phase cancellation.
/// <para>Position mapping: output frame j after <see cref="Reset"/> plays what stands at clip position
/// <c>start + j × step</c>. Each frame's nominal read is centred on the clip position of its own output
/// centre, so the mapping has no delay: the song clock needs no term for the stretcher, and what is
/// heard at an instant is the clip at rate × the time since the start, give or take the search's shift
/// (at most <see cref="SearchFrames"/> clip frames at the clip's own rate). The clip is in memory, so
/// frames are read ahead of the output and nothing waits for input: no latency either.</para>
/// <para>Where the best continuation still differs from the frame before it (a chord whose partials
/// cannot all line up, a new attack), the two halves of the crossfade are only partly alike and their
/// Hann-weighted sum comes out quieter than either: up to 1.25 dB in the middle of the overlap for
/// unrelated halves, heard as a level that dips with the rate. Each overlap is therefore scaled by
/// 1/√(w₁² + w₂² + 2ρ·w₁w₂), ρ the halves' normalised correlation (clamped to [0, 1]): 1 where they match
/// (ρ = 1), the power-keeping gain where they are unrelated. The gain moves no sample in time.</para>
/// <para>All buffers are made once; <see cref="Render"/> allocates nothing.</para>
/// </summary>
internal sealed class TimeStretcher
{
    /// <summary>Output frames per analysis frame: 21 ms at 48 kHz, long enough for a bass period, short enough to keep attacks together.</summary>
    public const int FrameLength = 1024;
    /// <summary>Output frames between frames (half a frame: Hann windows at this overlap add up to 1).</summary>
    public const int Hop = FrameLength / 2;
    /// <summary>Largest shift of a frame from its nominal place, in source frames (2.7 ms at 48 kHz).</summary>
    public const int SearchFrames = 128;

    private const int ReadFrames = FrameLength + 2 * SearchFrames;
    /// <summary>The output frame, from a frame's start, whose clip position the frame is read around: its centre.</summary>
    private const int Anchor = FrameLength / 2;

    private static readonly float[] Window = MakeWindow();
    // Over an overlap, per output frame m: w₁² + w₂² and 2·w₁w₂ of the falling and rising windows.
    private static readonly float[] OverlapPower = MakeOverlapTerms(cross: false);
    private static readonly float[] OverlapCross = MakeOverlapTerms(cross: true);

    private readonly float[] candidates = new float[ReadFrames * 2];
    private readonly float[] candidatesMono = new float[ReadFrames];
    private readonly float[] template = new float[Hop];
    private readonly float[] overlap = new float[FrameLength * 2];
    private readonly float[] ready = new float[Hop * 2];
    private int readyAt = Hop;
    private bool hasTemplate;

    private IStretchSource? source;
    private double start;
    private double step = 1;
    private double sourceStep = 1;
    /// <summary>Index of the next frame to lay down; frame k covers output [k × Hop, k × Hop + FrameLength).</summary>
    private long nextFrame;
    /// <summary>Output frames handed out since the reset.</summary>
    private long emitted;

    /// <summary>Clip position (source frames) of the next output frame.</summary>
    public double Position => start + emitted * step;

    /// <summary>Shift the last frame was read at from its nominal place, in source frames (for tests).</summary>
    public int LastShift { get; private set; }

    /// <summary>
    /// Starts over at clip position <paramref name="position"/>: <paramref name="rate"/> clip seconds
    /// per output second, <paramref name="sourceFramesPerOutputFrame"/> the ratio of the clip's sample
    /// rate to the output's. The frame before the first is laid down too, so the output starts at full
    /// level rather than fading in.
    /// </summary>
    public void Reset(IStretchSource reader, double position, double rate, double sourceFramesPerOutputFrame)
    {
        source = reader;
        sourceStep = sourceFramesPerOutputFrame;
        step = sourceStep * rate;
        start = position;
        emitted = 0;
        hasTemplate = false;
        Array.Clear(overlap);
        nextFrame = -1;
        LayFrame();
        // Output before the start is not played: only the second half of frame −1 is kept, in the overlap.
        ShiftOverlap();
        readyAt = Hop;
    }

    /// <summary>Adds <paramref name="count"/> stretched stereo frames × <paramref name="gain"/> into <paramref name="output"/>.</summary>
    public void Render(Span<float> output, int count, float gain)
    {
        int done = 0;
        while (done < count)
        {
            if (readyAt == Hop) NextHop();
            int n = Math.Min(count - done, Hop - readyAt);
            var from = ready.AsSpan(readyAt * 2, n * 2);
            var to = output.Slice(done * 2, n * 2);
            TensorPrimitives.MultiplyAdd(from, gain, to, to);
            readyAt += n;
            done += n;
            emitted += n;
        }
    }

    private void NextHop()
    {
        LayFrame();
        overlap.AsSpan(0, Hop * 2).CopyTo(ready);
        ShiftOverlap();
        readyAt = 0;
    }

    private void ShiftOverlap()
    {
        overlap.AsSpan(Hop * 2, Hop * 2).CopyTo(overlap);
        Array.Clear(overlap, Hop * 2, Hop * 2);
    }

    /// <summary>Reads frame <see cref="nextFrame"/>'s candidates, picks its shift and adds it, windowed, into the overlap.</summary>
    private void LayFrame()
    {
        // The nominal read is centred on the clip position of the frame's output centre.
        double anchored = start + (nextFrame * Hop + Anchor) * step;
        double first = anchored - (Anchor + SearchFrames) * sourceStep;
        source!.ReadFrames(first, sourceStep, ReadFrames, candidates);
        for (int i = 0; i < ReadFrames; i++) candidatesMono[i] = candidates[2 * i] + candidates[2 * i + 1];
        float likeness = 1f;
        int shift = hasTemplate ? BestShift(out likeness) : 0;
        LastShift = shift;
        int offset = SearchFrames + shift;
        for (int m = 0; m < FrameLength; m++)
        {
            float w = Window[m];
            int c = 2 * (offset + m);
            overlap[2 * m] += candidates[c] * w;
            overlap[2 * m + 1] += candidates[c + 1] * w;
        }
        if (likeness < 1f) KeepOverlapPower(likeness);
        // What would follow this frame in the clip: the next frame should start like it.
        candidatesMono.AsSpan(offset + Hop, Hop).CopyTo(template);
        hasTemplate = true;
        nextFrame++;
    }

    /// <summary>Scales the finished overlap (the first hop of the buffer) by the gain that keeps its power
    /// for halves of normalised correlation <paramref name="likeness"/>.</summary>
    private void KeepOverlapPower(float likeness)
    {
        float rho = Math.Clamp(likeness, 0f, 1f);
        for (int m = 0; m < Hop; m++)
        {
            float g = 1f / MathF.Sqrt(OverlapPower[m] + rho * OverlapCross[m]);
            overlap[2 * m] *= g;
            overlap[2 * m + 1] *= g;
        }
    }

    /// <summary>The shift in [−SearchFrames, SearchFrames] whose candidate start best matches the
    /// template, by normalised cross-correlation (the energy of each candidate slides along), and in
    /// <paramref name="likeness"/> that correlation normalised by both energies (1 when nothing to compare).</summary>
    private int BestShift(out float likeness)
    {
        likeness = 1f;
        var t = template.AsSpan();
        float templateEnergy = TensorPrimitives.Dot(t, t);
        if (templateEnergy < 1e-9f) return 0; // silence: nothing to line up with
        var mono = candidatesMono.AsSpan();
        float energy = TensorPrimitives.Dot(mono[..Hop], mono[..Hop]);
        int best = 0;
        float bestScore = float.NegativeInfinity;
        for (int lag = 0; lag <= 2 * SearchFrames; lag++)
        {
            if (lag > 0)
            {
                float leaving = mono[lag - 1], entering = mono[lag + Hop - 1];
                energy += entering * entering - leaving * leaving;
            }
            float dot = TensorPrimitives.Dot(t, mono.Slice(lag, Hop));
            // Compare dot/sqrt(energy) without the root; a negative dot never wins over a positive one.
            float score = dot / MathF.Sqrt(Math.Max(energy, 1e-9f));
            // Ties go to the smaller shift, so a steady signal keeps its nominal place.
            if (score > bestScore + 1e-7f || (MathF.Abs(score - bestScore) <= 1e-7f && Math.Abs(lag - SearchFrames) < Math.Abs(best)))
            {
                bestScore = score;
                best = lag - SearchFrames;
            }
        }
        // A candidate of silence after sound: nothing to keep the power of.
        var chosen = mono.Slice(best + SearchFrames, Hop);
        float chosenEnergy = TensorPrimitives.Dot(chosen, chosen);
        if (chosenEnergy >= 1e-9f) likeness = bestScore / MathF.Sqrt(templateEnergy);
        return best;
    }

    private static float[] MakeOverlapTerms(bool cross)
    {
        var terms = new float[Hop];
        for (int m = 0; m < Hop; m++)
        {
            double rising = 0.5 - 0.5 * Math.Cos(2 * Math.PI * m / FrameLength), falling = 1 - rising;
            terms[m] = (float)(cross ? 2 * rising * falling : rising * rising + falling * falling);
        }
        return terms;
    }

    private static float[] MakeWindow()
    {
        // Periodic Hann: two of them half a frame apart sum to exactly 1.
        var w = new float[FrameLength];
        for (int m = 0; m < FrameLength; m++) w[m] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * m / FrameLength));
        return w;
    }
}

/// <summary>Where a <see cref="TimeStretcher"/> reads its frames: the clip of a mixer voice.</summary>
internal interface IStretchSource
{
    /// <summary>Writes <paramref name="count"/> stereo frames into <paramref name="stereo"/>, read from clip
    /// position <paramref name="position"/> on in steps of <paramref name="step"/> source frames (silence outside the clip).</summary>
    void ReadFrames(double position, double step, int count, Span<float> stereo);
}
