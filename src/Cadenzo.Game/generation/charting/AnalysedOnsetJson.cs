using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cadenzo;

/// <summary>
/// Writes an <see cref="AnalysedOnset"/> as one compact array, [time, strength, band, sustain, loudness],
/// so that a song's hundreds of onsets take a line each in its asset.
/// </summary>
public sealed class AnalysedOnsetJson : JsonConverter<AnalysedOnset>
{
    public override AnalysedOnset Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("an onset must be an array of 5 numbers");
        Span<float> values = stackalloc float[5];
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || count >= values.Length || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
                throw new JsonException("an onset must be an array of 5 finite numbers");
            values[count++] = value;
        }
        if (count != values.Length) throw new JsonException("an onset must be an array of 5 numbers");
        return new AnalysedOnset(values[0], values[1], values[2], values[3], values[4]);
    }

    public override void Write(Utf8JsonWriter writer, AnalysedOnset value, JsonSerializerOptions options)
    {
        var text = new StringBuilder("[");
        Append(text, value.time).Append(',');
        Append(text, value.strength).Append(',');
        Append(text, value.band).Append(',');
        Append(text, value.sustain).Append(',');
        Append(text, value.loudness).Append(']');
        writer.WriteRawValue(text.ToString(), skipInputValidation: true);
    }

    private static StringBuilder Append(StringBuilder text, float value) =>
        text.Append(float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : "0");
}
