using System.Text.Json;
using System.Text.Json.Serialization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Compile-time JSON for the generators song assets store: the same text the engine's record options
/// give (public fields in declaration order, named float literals, relaxed escaping), without
/// reflection at run time, so assets load fast on the first read and in a natively compiled tool.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SequenceGenerator))]
[JsonSerializable(typeof(BeatChartGenerator))]
internal sealed partial class GeneratorJsonContext : JsonSerializerContext
{
    /// <summary>The context bound to a copy of the record options, so the escaping matches too.</summary>
    public static GeneratorJsonContext WithRecordOptions { get; } = new(new JsonSerializerOptions(JsonRecords.Options) { TypeInfoResolver = null });
}
