using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Onset analysis of one audio clip: mixes the clip down to one channel, feeds it to an
/// <see cref="OnsetDetection"/> in consecutive, non-overlapping blocks of 1024 frames (a trailing
/// partial block is ignored) and picks the onsets.
/// </summary>
public class AudioAnalysis
{
    /// <summary>Frames per analysis block.</summary>
    public const int BlockSize = 1024;
    /// <summary>Seconds of the moving threshold's neighbourhood.</summary>
    public const float ThresholdTimeSpan = 0.5f;

    public readonly AudioClip clip;

    public AudioAnalysis(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        this.clip = clip;
    }

    /// <summary>The detector made by the last <see cref="DetectOnsets"/>; null before.</summary>
    public OnsetDetection? onsetDetection { get; private set; }

    /// <summary>Called after each block of <see cref="DetectOnsets"/> with the blocks done and the total, so a tool can show progress; optional.</summary>
    public Action<int, int>? Progress { get; set; }

    /// <summary>
    /// Onset strengths of <paramref name="clip"/>, one per whole block, detected with
    /// <paramref name="sensitivity"/> as the threshold multiplier. A missing clip gives an empty array.
    /// </summary>
    public static float[] GenerateOnsets(AudioClip? clip, float sensitivity)
    {
        if (clip == null)
        {
            Log.Warning("Cannot detect onsets: the song has no audio clip.");
            return [];
        }
        var analysis = new AudioAnalysis(clip);
        analysis.DetectOnsets(sensitivity);
        return analysis.GetOnsets()!;
    }

    /// <summary>Runs detection over the whole clip, starting over on each call; the result is then in <see cref="GetOnsets"/>.</summary>
    public void DetectOnsets(float sensitivity)
    {
        var detection = new OnsetDetection(clip, BlockSize);
        onsetDetection = detection;

        // A 16-bit clip is read a block at a time into float, so no float copy of the song is made.
        ReadOnlySpan<float> samples = clip.isPcm16 ? default : clip.Data;
        int channels = clip.channels;
        int blocks = clip.samples / BlockSize;
        // One block buffer serves every block: the detector reads it during AddFlux and keeps nothing of it.
        var block = new float[BlockSize];
        var read = clip.isPcm16 ? new float[BlockSize * channels] : null;
        for (int b = 0; b < blocks; b++)
        {
            AudioDownmix.Mean(BlockOf(samples, read, b), channels, block);
            detection.AddFlux(block, true);
            Progress?.Invoke(b + 1, blocks);
        }
        detection.FindOnsets(sensitivity, ThresholdTimeSpan);
    }

    /// <summary>Block <paramref name="b"/>'s interleaved samples: a slice of a float clip's samples, or
    /// (given <paramref name="read"/>) a 16-bit clip's converted into it.</summary>
    private ReadOnlySpan<float> BlockOf(ReadOnlySpan<float> samples, float[]? read, int b)
    {
        int length = BlockSize * clip.channels;
        if (read == null) return samples.Slice(b * length, length);
        clip.ReadFrames((long)b * BlockSize, read);
        return read;
    }

    /// <summary>Fewest blocks a parallel run takes (about 6 s at 44.1 kHz), so each run's own first block stays a small share.</summary>
    private const int MinBlocksPerRun = 256;

    /// <summary>
    /// Like <see cref="DetectOnsets(float)"/>, with runs of blocks on up to <paramref name="workers"/>
    /// threads. Each run first takes in the block before it, whose spectrum its first flux rises from,
    /// so the fluxes and onsets are the very ones of one pass. <see cref="Progress"/> is called from
    /// the runs' threads, one call at a time.
    /// </summary>
    public void DetectOnsets(float sensitivity, int workers)
    {
        int channels = clip.channels;
        int blocks = clip.samples / BlockSize;
        int runs = Math.Clamp(blocks / MinBlocksPerRun, 1, Math.Max(1, workers));
        if (runs == 1)
        {
            DetectOnsets(sensitivity);
            return;
        }
        var detection = new OnsetDetection(clip, BlockSize);
        onsetDetection = detection;
        var fluxes = new float[blocks];
        int perRun = (blocks + runs - 1) / runs;
        int done = 0;
        var progressGate = new object();
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = runs }, r =>
        {
            int first = r * perRun, last = Math.Min(blocks, first + perRun);
            if (first >= last) return;
            ReadOnlySpan<float> samples = clip.isPcm16 ? default : clip.Memory.Span;
            var read = clip.isPcm16 ? new float[BlockSize * channels] : null;
            var own = new OnsetDetection(clip, BlockSize);
            var block = new float[BlockSize];
            int lead = first > 0 ? 1 : 0;
            for (int b = first - lead; b < last; b++)
            {
                AudioDownmix.Mean(BlockOf(samples, read, b), channels, block);
                own.AddFlux(block, true);
            }
            own.fluxes.CopyTo(lead, fluxes, first, last - first);
            if (Progress != null)
                lock (progressGate)
                {
                    done += last - first;
                    Progress(done, blocks);
                }
        });
        detection.fluxes.AddRange(fluxes);
        detection.FindOnsets(sensitivity, ThresholdTimeSpan);
    }

    /// <summary>The detector's onset array itself (not a copy); null before <see cref="DetectOnsets"/>.</summary>
    public float[]? GetOnsets() => onsetDetection?.Onsets;

    /// <summary>Block duration in seconds.</summary>
    public float GetTimePerSample() => onsetDetection?.TimePerSample() ?? (float)BlockSize / clip.frequency;

    public void NormalizeOnsets(int type) => onsetDetection?.NormalizeOnsets(type);

    /// <summary>Start time in seconds of block <paramref name="index"/> of <paramref name="clip"/>.</summary>
    public static float getTimeFromIndex(AudioClip clip, int index) => 1f / clip.frequency * index * BlockSize;
}
