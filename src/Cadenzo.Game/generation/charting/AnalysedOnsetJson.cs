using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cadenzo;

/// <summary>
/// Writes an <see cref="AnalysedOnset"/> as one compact array, [time, strength, band, sustain, loudness],
/// followed by [pitch, hold] when either is set, so that a song's hundreds of onsets take a line each in
/// its asset; an onset without them (every onset of an older asset) keeps its five numbers.
/// </summary>
public sealed class AnalysedOnsetJson : JsonConverter<AnalysedOnset>
{
    public override AnalysedOnset Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("an onset must be an array of 5 or 7 numbers");
        Span<float> values = stackalloc float[7];
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || count >= values.Length || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
                throw new JsonException("an onset must be an array of 5 or 7 finite numbers");
            values[count++] = value;
        }
        if (count != 5 && count != 7) throw new JsonException("an onset must be an array of 5 or 7 numbers");
        return new AnalysedOnset(values[0], values[1], values[2], values[3], values[4], values[5], values[6]);
    }

    public override void Write(Utf8JsonWriter writer, AnalysedOnset value, JsonSerializerOptions options)
    {
        var text = new StringBuilder("[");
        Append(text, value.time).Append(',');
        Append(text, value.strength).Append(',');
        Append(text, value.band).Append(',');
        Append(text, value.sustain).Append(',');
        Append(text, value.loudness);
        if (value.pitch != 0f || value.hold != 0f)
        {
            Append(text.Append(','), value.pitch).Append(',');
            Append(text, value.hold);
        }
        text.Append(']');
        writer.WriteRawValue(text.ToString(), skipInputValidation: true);
    }

    private static StringBuilder Append(StringBuilder text, float value) =>
        text.Append(float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : "0");
}
