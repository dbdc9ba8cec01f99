namespace Cadenzo;

/// <summary>
/// Where the music of a recording starts and ends, in seconds: a generated chart keeps its notes inside,
/// so a silent or quiet intro, a fade-in's first whisper and a silent tail get none.
/// The rule: a block of <see cref="SpectralFeatures.Hop"/> samples is music when its mean square lies no
/// more than <see cref="BelowLoudDecibels"/> dB under the song's loud level, the
/// <see cref="LoudPercentile"/>th percentile of all blocks. The music starts at the first such block and
/// ends with the last one. A noise floor or hum under the threshold never counts, however long; a fade-in
/// counts from the moment it reaches the threshold.
/// </summary>
public readonly record struct MusicSpan(float start, float end)
{
    public const float BelowLoudDecibels = 25f;
    public const float LoudPercentile = 95f;

    /// <summary>True when the span covers nothing (the recording is silent).</summary>
    public bool isEmpty => !(end > start);

    /// <summary>The music of a song whose frames are <paramref name="features"/>; silence gives an empty span at 0.</summary>
    public static MusicSpan Of(SpectralFeatures features)
    {
        ArgumentNullException.ThrowIfNull(features);
        float[] energy = features.energy;
        int n = energy.Length;
        if (n == 0) return default;
        var sorted = (float[])energy.Clone();
        Array.Sort(sorted);
        float loud = sorted[(int)(LoudPercentile / 100f * (n - 1))];
        if (!(loud > 0f)) loud = sorted[n - 1]; // mostly silence: the few sounds there are set the level
        if (!(loud > 0f)) return default;
        float threshold = loud * MathF.Pow(10f, -BelowLoudDecibels / 10f);
        int first = 0;
        while (first < n && !(energy[first] >= threshold)) first++;
        if (first == n) return default;
        int last = n - 1;
        while (last > first && !(energy[last] >= threshold)) last--;
        float secondsPerBlock = (float)SpectralFeatures.Hop / features.sampleRate;
        return new MusicSpan(first * secondsPerBlock, (last + 1) * secondsPerBlock);
    }
}
