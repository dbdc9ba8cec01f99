using System.Text.Json;
using System.Text.Json.Serialization;

namespace Cadenzo.Engine;

/// <summary>JSON for plain records: public fields in declaration order, compact, UTF-8.</summary>
public static class JsonRecords
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a record; throws <see cref="FormatException"/> with the reason when the text does not fit.</summary>
    public static T FromJson<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new FormatException("the JSON text is null");
        }
        catch (JsonException e)
        {
            throw new FormatException($"invalid JSON for {typeof(T).Name}: {e.Message}", e);
        }
    }
}
