using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cadenzo;

/// <summary>
/// Writes a song's tracked beat times as one compact array on one line, so a few hundred beats do not take a
/// line each in its asset; reads any array of finite numbers (the generator checks their order).
/// </summary>
public sealed class BeatTimesJson : JsonConverter<float[]?>
{
    public override float[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("beats must be an array of seconds");
        var beats = new List<float>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
                throw new JsonException("beats must be finite numbers of seconds");
            beats.Add(value);
        }
        return beats.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, float[]? value, JsonSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }
        var text = new StringBuilder("[");
        for (int i = 0; i < value.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(float.IsFinite(value[i]) ? value[i].ToString("R", CultureInfo.InvariantCulture) : "0");
        }
        writer.WriteRawValue(text.Append(']').ToString(), skipInputValidation: true);
    }
}
