using Cadenzo.Content;
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Content;

/// <summary>
/// Numbers to judge a render by, and a way to listen to one: set CADENZO_SONG_EXPORT to a folder (e.g. /tmp/songs)
/// and run the tests of <see cref="DemoSongAudioTests"/>; every demo song is then written there as a WAV.
/// </summary>
internal static class DemoSongInspection
{
    public const string ExportVariable = "CADENZO_SONG_EXPORT";

    public readonly record struct Levels(float peak, double rmsDb, double loudestSecondRmsDb, int nonFinite);

    public static Levels Measure(float[] interleaved)
    {
        float peak = 0;
        int nonFinite = 0;
        double sum = 0, loudest = 0, window = 0;
        int windowFrames = 0;
        for (int i = 0; i < interleaved.Length; i++)
        {
            float v = interleaved[i];
            if (!float.IsFinite(v)) { nonFinite++; continue; }
            peak = MathF.Max(peak, MathF.Abs(v));
            sum += (double)v * v;
            window += (double)v * v;
            if (i % 2 == 1 && ++windowFrames == 44100)
            {
                loudest = Math.Max(loudest, window / (2 * windowFrames));
                window = 0;
                windowFrames = 0;
            }
        }
        return new Levels(peak, Db(Math.Sqrt(sum / Math.Max(1, interleaved.Length))), Db(Math.Sqrt(loudest)), nonFinite);
    }

    private static double Db(double gain) => gain <= 0 ? double.NegativeInfinity : 20 * Math.Log10(gain);

    /// <summary>Writes the samples as a WAV when <see cref="ExportVariable"/> names a folder; returns the path or null.</summary>
    public static string? ExportIfAsked(DemoSong song, float[] samples)
    {
        var folder = Environment.GetEnvironmentVariable(ExportVariable);
        if (string.IsNullOrWhiteSpace(folder)) return null;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, song.fileName);
        WavWriter.Write(path, new AudioClip(song.name, samples, song.channels, song.sampleRate));
        return path;
    }
}
