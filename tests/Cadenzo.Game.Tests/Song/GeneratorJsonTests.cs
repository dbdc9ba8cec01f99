using System.Text.Json;
using Cadenzo.Engine;

namespace Cadenzo.Game.Tests.Song;

/// <summary>
/// Generators are stored through compile-time JSON; assets written before that (through reflection
/// over the record options) must keep their bytes and read back the same.
/// </summary>
[Collection(Cadenzo.Testing.EngineStateCollections.Name)]
public class GeneratorJsonTests
{
    public static TheoryData<SequenceGeneratorBase> Generators => new()
    {
        new SequenceGenerator(),
        new SequenceGenerator
        {
            algorithm = Algorithm.OnsetRandom, reseed = false, seed = -7, targetTrackCount = 6, usePercentage = true,
            onsetMinThreshold = 0.1f, onsetMaxThreshold = float.PositiveInfinity, onsetMinThresholdPercentage = float.NaN,
            onsetMaxThresholdPercentage = 0.95f, allowHalfStep = false, allowQuarterStep = false, closeBeatDistance = 0.3333333f,
        },
        new BeatChartGenerator(),
        new BeatChartGenerator
        {
            difficulty = "Hard \"é\" <x>", targetTrackCount = 7, beatsPerMinute = 127.5f,
            onsets = new[] { new AnalysedOnset(0.5f, 1f, 3.25f, 0.1f, 0.8f), new AnalysedOnset(1.0000001f, 0.05f, 8.9f, 0f, 1f) },
        },
        new BeatChartGenerator
        {
            beatsPerMinute = 120f, beats = new[] { 0.1f, 0.6000001f, 1.1f },
            onsets = new[] { new AnalysedOnset(0.1f, 1f, 3f, 0.1f, 0.8f, 63.9f, 1.25f), new AnalysedOnset(0.6f, 0.5f, 7f, 0f, 1f) },
        },
    };

    /// <summary>
    /// An onset is five numbers as older assets wrote them, or seven with its pitch and hold; an onset
    /// without a pitch or hold keeps the five, so an older asset saved again is unchanged.
    /// </summary>
    [Theory]
    [InlineData("[1.5,0.5,3,0.25,0.75]", "[1.5,0.5,3,0.25,0.75]", 0f, 0f)]
    [InlineData("[1.5,0.5,3,0.25,0.75,62.5,1.25]", "[1.5,0.5,3,0.25,0.75,62.5,1.25]", 62.5f, 1.25f)]
    [InlineData("[1.5,0.5,3,0.25,0.75,0,0]", "[1.5,0.5,3,0.25,0.75]", 0f, 0f)]
    public void Onsets_read_with_or_without_pitch_and_hold(string json, string written, float pitch, float hold)
    {
        var onset = JsonSerializer.Deserialize<AnalysedOnset>(json);
        Assert.Equal((1.5f, 0.75f, pitch, hold), (onset.time, onset.loudness, onset.pitch, onset.hold));
        Assert.Equal(written, JsonSerializer.Serialize(onset));
    }

    [Theory]
    [InlineData("[1.5,0.5,3,0.25]")]
    [InlineData("[1.5,0.5,3,0.25,0.75,62.5]")]
    [InlineData("[1.5,0.5,3,0.25,0.75,62.5,1,2]")]
    public void An_onset_of_another_length_is_refused(string json) =>
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<AnalysedOnset>(json));

    [Theory]
    [MemberData(nameof(Generators))]
    public void Compile_time_json_writes_and_reads_what_reflection_did(SequenceGeneratorBase generator)
    {
        var type = generator.GetType();
        var typeInfo = GeneratorJsonContext.WithRecordOptions.GetTypeInfo(type)!;

        string byReflection = JsonSerializer.Serialize(generator, type, JsonRecords.Options);
        string compiled = JsonSerializer.Serialize(generator, typeInfo);
        var back = JsonSerializer.Deserialize(byReflection, typeInfo)!;

        Assert.Equal(byReflection, compiled);
        Assert.Equal(byReflection, JsonSerializer.Serialize(back, type, JsonRecords.Options));
    }
}
