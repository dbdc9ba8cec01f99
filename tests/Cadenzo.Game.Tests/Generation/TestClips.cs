using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Generation;

/// <summary>Synthesised audio clips for the analysis tests.</summary>
internal static class TestClips
{
    public static AudioClip Silent(int frames, int frequency = 44100, int channels = 1) =>
        new("silence", new float[frames * channels], channels, frequency);

    /// <summary>
    /// Mono clip of <paramref name="blocks"/> 1024-frame blocks: silence, with a loud noise burst filling
    /// each block listed in <paramref name="burstBlocks"/>.
    /// </summary>
    public static AudioClip Bursts(int blocks, int[] burstBlocks, int frequency = 44100, int seed = 7)
    {
        var rng = new Random(seed);
        var data = new float[blocks * 1024];
        foreach (int b in burstBlocks)
            for (int i = b * 1024; i < (b + 1) * 1024; i++) data[i] = (float)(rng.NextDouble() - 0.5) * 1.6f;
        return new AudioClip("bursts", data, 1, frequency);
    }

    /// <summary>Interleaves per-channel sample arrays into one clip.</summary>
    public static AudioClip Interleave(int frequency, params float[][] channels)
    {
        int frames = channels[0].Length;
        var data = new float[frames * channels.Length];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels.Length; c++) data[f * channels.Length + c] = channels[c][f];
        return new AudioClip("interleaved", data, channels.Length, frequency);
    }

    public static float[] Noise(int count, int seed, float amplitude = 1f)
    {
        var rng = new Random(seed);
        var data = new float[count];
        for (int i = 0; i < count; i++) data[i] = (float)(rng.NextDouble() * 2 - 1) * amplitude;
        return data;
    }
}
