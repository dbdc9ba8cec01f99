using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Cadenzo.Engine;
using Cadenzo.Engine.Dsp;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Generation;

/// <summary>
/// Every figure the analysis writes into a song asset (the block onsets, the spectral features, the
/// picked onsets with their pitch and hold, the beat grid and the tracked beats), hashed bit for bit, for a seeded drum track. A change to the
/// transform or to the analysis that moves any of them by one rounding step changes the hash. The
/// vector path (on machines that have it) and the scalar path give the same figures.
/// </summary>
public class AnalysisFingerprintTests : EngineTest
{
    /// <summary>
    /// Taken when the onsets gained their pitch and hold and the beats were tracked (the figures before them
    /// are those of the hash taken before the transform moved into the engine); both paths give it.
    /// </summary>
    private const string Hash = "7E8D5B191C99672E1C9B99AA677C85655B0BA6CC576538266F95798B253CB1C7";

    private static string Fingerprint()
    {
        var track = SyntheticRhythm.Drums(bpm: 128, seconds: 6);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(MemoryMarshal.AsBytes(AudioAnalysis.GenerateOnsets(track.clip, 1f).AsSpan()));
        var mono = track.clip.Memory;
        var features = SpectralFeatures.Compute(mono, track.clip.frequency);
        hash.AppendData(MemoryMarshal.AsBytes(features.flux.AsSpan()));
        hash.AppendData(MemoryMarshal.AsBytes(features.energy.AsSpan()));
        hash.AppendData(MemoryMarshal.AsBytes(features.centroidHz.AsSpan()));
        var analysis = MusicAnalysis.Of(track.clip);
        foreach (var onset in analysis.onsets)
            hash.AppendData(MemoryMarshal.AsBytes(new[] { onset.time, onset.strength, onset.band, onset.sustain, onset.loudness, onset.pitch, onset.hold }.AsSpan()));
        var grid = analysis.grid;
        hash.AppendData(MemoryMarshal.AsBytes(new[] { grid.beatsPerMinute, grid.beatOffset, grid.confidence }.AsSpan()));
        hash.AppendData(MemoryMarshal.AsBytes(analysis.beats.ToArray().AsSpan()));
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_analysis_gives_the_figures_it_always_gave(bool vectors)
    {
        try
        {
            FftVectors.allowed = vectors;
            Assert.Equal(Hash, Fingerprint());
        }
        finally
        {
            FftVectors.allowed = true;
        }
    }
}
