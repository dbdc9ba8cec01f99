using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Generation.Analysis;

/// <summary>Where the analysis says the music starts and ends, on songs whose sounds are known.</summary>
[Collection(EngineStateCollections.Name)] // the spectrum follows the process-wide vector switch
public class MusicSpanTests
{
    private static MusicSpan SpanOf(AudioClip clip) => MusicSpan.Of(SpectralFeatures.Compute(clip.Memory, clip.frequency));

    /// <summary>12 s of drums after a 5 s intro and before a 4 s outro of noise at the given level (0: digital silence).</summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.001)]
    [InlineData(0.01)] // a hiss well under the drums: under the threshold however long it lasts
    public void A_silent_or_hissing_intro_and_outro_lie_outside_the_music(double floor)
    {
        var track = SyntheticRhythm.Framed(SyntheticRhythm.Drums(128, 12), introSeconds: 5, outroSeconds: 4, floorGain: floor);

        var span = SpanOf(track.clip);

        Assert.InRange(span.start, track.onsets[0] - 0.03, track.onsets[0]);
        // The last hit rings for a while after it starts; the silence after it is not music.
        Assert.InRange(span.end, track.onsets[^1], 17.0);
    }

    [Fact]
    public void A_song_with_music_from_its_first_moment_to_its_last_is_music_throughout()
    {
        var track = SyntheticRhythm.Drums(128, 12, firstBeat: 0);

        var span = SpanOf(track.clip);

        Assert.Equal(0f, span.start);
        Assert.InRange(span.end, track.onsets[^1], track.clip.length);
    }

    [Fact]
    public void A_fade_in_is_music_once_it_comes_within_25_dB_of_the_loud_part()
    {
        // 100 bpm, one note per beat from 5.2 s; over the 6 s fade the first note plays at 1/30 of the full
        // level (-30 dB, too quiet), the second at 2/15 (-17.5 dB).
        var track = SyntheticRhythm.Framed(SyntheticRhythm.Melody(100, 14), introSeconds: 5, outroSeconds: 2, floorGain: 0.002, fadeInSeconds: 6);

        var span = SpanOf(track.clip);

        Assert.InRange(span.start, track.onsets[0] + 0.05, track.onsets[1]);
    }

    [Fact]
    public void Silence_has_no_music()
    {
        var span = SpanOf(new AudioClip("silence", new float[44100 * 3], 1, 44100));

        Assert.True(span.isEmpty);
    }
}
