/*
 * Checks that splitting the spectral analysis over several workers changes no figure: flux, energy
 * and centroid must equal those of a single pass exactly, without a tolerance.
 */
using Cadenzo.Testing;

namespace Cadenzo.Tests.Generation.Analysis;

[Collection(EngineStateCollections.Name)]
public class SpectralFeaturesTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(64)]
    public void Parallel_runs_give_the_same_features_as_one_pass(int workers)
    {
        // 60 s of drums: about 2,600 frames, so several runs start in the middle of sound.
        var track = SyntheticRhythm.Drums(128, 60);
        var mono = SpectralFeatures.MonoOf(track.clip);
        var reported = new List<float>();

        var one = SpectralFeatures.Compute(mono, track.clip.frequency);
        // Workers may report progress at the same time and List is not thread-safe, hence the
        // lock. The last report has to be 1.
        var parallel = SpectralFeatures.Compute(mono, track.clip.frequency, f => { lock (reported) reported.Add(f); }, workers: workers);

        Assert.Equal(one.flux, parallel.flux);
        Assert.Equal(one.energy, parallel.energy);
        Assert.Equal(one.centroidHz, parallel.centroidHz);
        Assert.All(reported, f => Assert.InRange(f, 0f, 1f));
        Assert.Equal(1f, reported[^1]);
    }
}
