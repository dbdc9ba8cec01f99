using System;
using System.Text.Json;
using Cadenzo.Engine;

/// <summary>
/// JSON arrays through a one-field wrapper record, {"Items": [...]}, since the record serializer
/// reads and writes objects only.
/// </summary>
public static class JsonHelper
{
    /// <summary>The one-field record around an array.</summary>
    [Serializable]
    public class Wrapper<T>
    {
        public T[]? Items;
    }

    private static readonly JsonSerializerOptions indented = new(JsonRecords.Options) { WriteIndented = true };

    /// <summary>The <c>Items</c> of <paramref name="json"/>. Text that is not such an object gives an
    /// empty array and a warning naming the fault.</summary>
    public static T[] FromJson<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning("JSON list is empty; expected {\"Items\": [...]}.");
            return Array.Empty<T>();
        }
        Wrapper<T>? wrapper;
        try { wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, JsonRecords.Options); }
        catch (JsonException e)
        {
            Log.Warning($"JSON list is not valid: {e.Message} Expected {{\"Items\": [...]}} with {typeof(T).Name} entries.");
            return Array.Empty<T>();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // A text such as "\ud800" that cannot become a string, or a shape the record cannot take.
            Log.Warning($"JSON list cannot be read: {e.Message} Expected {{\"Items\": [...]}} with {typeof(T).Name} entries.");
            return Array.Empty<T>();
        }
        if (wrapper?.Items == null)
        {
            Log.Warning($"JSON list has no \"Items\" array; expected {{\"Items\": [...]}} with {typeof(T).Name} entries.");
            return Array.Empty<T>();
        }
        return wrapper.Items;
    }

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? indented : JsonRecords.Options);
}
