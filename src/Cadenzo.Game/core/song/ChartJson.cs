using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cadenzo;

/// <summary>
/// Reading and writing the parts of song JSON that the record and the asset file share: notes,
/// floats that read back as the same 32-bit value, and checked field reads with clear errors.
/// </summary>
internal static class ChartJson
{
    /// <summary>
    /// The relaxed encoder leaves accented letters and characters such as &amp; and &lt; unescaped,
    /// so song names stay readable; the output is not escaped for embedding in HTML.
    /// </summary>
    public static readonly JsonWriterOptions CompactWriter = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static readonly JsonDocumentOptions Reader = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>The rules of <see cref="Reader"/> for reading a file in one forward pass.</summary>
    public static readonly JsonReaderOptions StreamReader = new()
    {
        AllowTrailingCommas = Reader.AllowTrailingCommas,
        CommentHandling = Reader.CommentHandling,
        MaxDepth = Reader.MaxDepth,
    };

    /// <summary>Parses <paramref name="text"/> into a document whose root must be an object.</summary>
    public static JsonDocument ParseObject(string? text, string what)
    {
        // Also ensures that text[0] exists below. A text holding only a byte-order mark passes, as
        // that character is not white space, and is then refused by the parser.
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException($"{what}: the text is empty.");
        // A file saved by a text editor may start with a byte-order mark; it carries no content.
        if (text[0] == '\uFEFF') text = text[1..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Reader);
        }
        catch (JsonException e)
        {
            // Rethrown as FormatException because that is the type the callers catch to add which
            // record or asset failed.
            throw new FormatException($"{what}: the text is not valid JSON ({e.Message})", e);
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            // Read before Dispose, since elements of a disposed document cannot be used. The
            // caller never receives this document, so it has to be released here.
            var kind = Describe(document.RootElement.ValueKind);
            document.Dispose();
            throw new FormatException($"{what}: expected a JSON object but found {kind}.");
        }
        return document;
    }

    /// <summary>
    /// A null list becomes an empty array and null entries are dropped: three entries with one null
    /// read back as two notes.
    /// </summary>
    public static void WriteNotes(Utf8JsonWriter writer, string propertyName, List<MidiNote>? notes)
    {
        writer.WriteStartArray(propertyName);
        if (notes != null)
        {
            foreach (var note in notes)
            {
                if (note == null) continue;
                WriteNote(writer, note);
            }
        }
        writer.WriteEndArray();
    }

    /// <summary>
    /// The keys must match the cases in ReadNote, which would silently skip a renamed one. Seconds
    /// and beats are both stored because reading derives neither from the other.
    /// </summary>
    public static void WriteNote(Utf8JsonWriter writer, MidiNote note)
    {
        writer.WriteStartObject();
        writer.WriteNumber("noteName", (int)note.noteName);
        writer.WriteNumber("noteOctave", note.noteOctave);
        WriteFloat(writer, "time", note.time);
        WriteFloat(writer, "noteLength", note.noteLength);
        WriteFloat(writer, "beatIndex", note.beatIndex);
        WriteFloat(writer, "beatLengthIndex", note.beatLengthIndex);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Writes the shortest text that reads back as the same float. JSON has no NaN or infinity, so
    /// those are written as the strings "NaN", "Infinity" and "-Infinity", as the engine's record
    /// serialiser does, and read back the same way.
    /// </summary>
    public static void WriteFloat(Utf8JsonWriter writer, string propertyName, float value)
    {
        writer.WritePropertyName(propertyName);
        WriteFloatValue(writer, value);
    }

    /// <summary>
    /// Usable on its own for array elements, which have no property name. The finite test comes
    /// first because WriteNumberValue throws on NaN and infinity.
    /// </summary>
    public static void WriteFloatValue(Utf8JsonWriter writer, float value)
    {
        // The writer formats floats in their shortest round-trip form (5.3333335, 1E-07).
        if (float.IsFinite(value))
            writer.WriteNumberValue(value);
        else
            writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    public static List<MidiNote> ReadNotes(JsonElement array, JsonPath where)
    {
        if (array.ValueKind != JsonValueKind.Array)
            throw WrongType(where, "an array of notes", array.ValueKind);
        var notes = new List<MidiNote>(array.GetArrayLength());
        int index = 0;
        foreach (var element in array.EnumerateArray())
        {
            notes.Add(ReadNote(element, where.Item(index)));
            index++;
        }
        return notes;
    }

    /// <summary>Reads one note; absent keys keep their defaults and unknown keys are ignored.</summary>
    public static MidiNote ReadNote(JsonElement element, JsonPath where)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw WrongType(where, "a note object", element.ValueKind);
        var note = new MidiNote();
        int position = 0;
        foreach (var property in element.EnumerateObject())
        {
            // Keys are compared as UTF-8 in the document (reading a name as a string would allocate
            // one per value), the key this game writes at this position first.
            int key = position < NoteKeyCount && property.NameEquals(NoteKey(position)) ? position : FindNoteKey(property);
            position++;
            var value = property.Value;
            switch (key)
            {
                case 0: note.noteName = ReadNoteName(value, where.Field("noteName")); break;
                case 1: note.noteOctave = ReadInt(value, where.Field("noteOctave")); break;
                case 2: note.time = ReadFloat(value, where.Field("time")); break;
                case 3: note.noteLength = ReadFloat(value, where.Field("noteLength")); break;
                case 4: note.beatIndex = ReadFloat(value, where.Field("beatIndex")); break;
                case 5: note.beatLengthIndex = ReadFloat(value, where.Field("beatLengthIndex")); break;
            }
        }
        return note;
    }

    // A note's keys, numbered in the order WriteNote writes them.
    private const int NoteKeyCount = 6;

    private static ReadOnlySpan<byte> NoteKey(int i) => i switch
    {
        0 => "noteName"u8,
        1 => "noteOctave"u8,
        2 => "time"u8,
        3 => "noteLength"u8,
        4 => "beatIndex"u8,
        _ => "beatLengthIndex"u8,
    };

    /// <summary>The number of a note key (see <see cref="NoteKey"/>), or −1 for a key notes do not have.</summary>
    private static int FindNoteKey(JsonProperty property)
    {
        for (int i = 0; i < NoteKeyCount; i++)
            if (property.NameEquals(NoteKey(i))) return i;
        return -1;
    }

    public static NoteName ReadNoteName(JsonElement value, JsonPath where)
    {
        int number = ReadInt(value, where);
        if (!ChartLimits.IsNoteName(number))
            throw new FormatException($"\"{where}\" must be a pitch number from 0 to 11, found {number}.");
        return (NoteName)number;
    }

    public static int ReadInt(JsonElement value, JsonPath where)
    {
        if (value.ValueKind != JsonValueKind.Number) throw WrongType(where, "a whole number", value.ValueKind);
        if (!value.TryGetInt32(out int number))
            throw new FormatException($"\"{where}\" must be a whole number in the 32-bit range, found {value.GetRawText()}.");
        return number;
    }

    public static float ReadFloat(JsonElement value, JsonPath where)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            switch (ReadString(value, where))
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
            throw WrongType(where, "a number", value.ValueKind);
        }
        if (value.ValueKind != JsonValueKind.Number) throw WrongType(where, "a number", value.ValueKind);
        if (!value.TryGetSingle(out float number) || !float.IsFinite(number))
            throw new FormatException($"\"{where}\" must be a number in the 32-bit float range, found {value.GetRawText()}.");
        return number;
    }

    public static string ReadString(JsonElement value, JsonPath where)
    {
        if (value.ValueKind != JsonValueKind.String) throw WrongType(where, "a string", value.ValueKind);
        try
        {
            return value.GetString() ?? "";
        }
        catch (InvalidOperationException e)
        {
            // An escape such as \ud800 that is not half of a pair cannot become a .NET string.
            throw new FormatException($"\"{where}\" holds an escape that is not valid Unicode (a lone surrogate such as \\ud800).", e);
        }
    }

    public static bool ReadBool(JsonElement value, JsonPath where)
    {
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongType(where, "true or false", value.ValueKind),
        };
    }

    public static FormatException WrongType(JsonPath where, string expected, JsonValueKind found) =>
        new($"\"{where}\" must be {expected}, found {Describe(found)}.");

    /// <summary>
    /// Undefined falls through to "nothing", which is what a missing generator "settings" object is
    /// reported as.
    /// </summary>
    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
