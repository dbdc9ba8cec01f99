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
    };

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
