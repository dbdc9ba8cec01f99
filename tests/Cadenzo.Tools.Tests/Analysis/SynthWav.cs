using Cadenzo.Engine;

namespace Cadenzo.Tools.Tests.Analysis;

/// <summary>Synthesised song files for the tool's tests.</summary>
internal static class SynthWav
{
    public const int Rate = 22050;

    /// <summary>
    /// A mono WAV of <paramref name="blocks"/> 1024-frame blocks plus <paramref name="tailFrames"/> frames: silence with a
    /// noise burst every <paramref name="every"/> blocks, and one burst three times as loud at block <paramref name="loudBlock"/>.
    /// </summary>
    public static string Write(string folder, string fileName, int blocks, int every = 8, int loudBlock = -1, int tailFrames = 300, int channels = 1)
    {
        var rng = new Random(11);
        int frames = blocks * 1024 + tailFrames;
        var data = new float[frames * channels];
        for (int b = every / 2; b < blocks; b += every)
        {
            float amplitude = b == loudBlock ? 0.9f : 0.3f;
            for (int f = b * 1024; f < (b + 1) * 1024; f++)
            {
                float v = (float)(rng.NextDouble() * 2 - 1) * amplitude;
                for (int c = 0; c < channels; c++) data[f * channels + c] = v;
            }
        }
        string path = Path.Combine(folder, fileName);
        WavWriter.Write(path, new AudioClip(Path.GetFileNameWithoutExtension(fileName), data, channels, Rate));
        return path;
    }
}
