using System.Text.Json;

namespace Cadenzo;

/// <summary>
/// Reads a well-formed song asset in one forward pass over its UTF-8 bytes, without building a
/// document: a large chart then loads at the speed of parsing it. It only reads; any fault at all
/// (bad JSON, a wrong type, a value out of range, too many notes) makes <see cref="TryRead"/> give
/// up, and the caller reads the file again with the document reader, which names the fault exactly.
/// So the two agree on every file this one accepts, and errors keep their messages.
/// </summary>
internal static class SongAssetStreamReader
{
    /// <summary>Thrown inside the pass when the file holds anything this reader leaves to the document reader.</summary>
    private sealed class GiveUp : Exception { }

    /// <summary>
    /// The song in <paramref name="utf8"/>, or null when the bytes hold anything but a valid asset.
    /// Nothing is logged either way: the warnings of a valid asset are the caller's to give.
    /// </summary>
    /// <param name="generatorSongName">The song's name as it stood where the generator was read (for the
    /// caller's warning about an unknown generator type), with the generator's settings left unread.</param>
    public static SongItem? TryRead(ReadOnlySpan<byte> utf8, string defaultName, out JsonDocument? generator, out string generatorSongName)
    {
        generator = null;
        generatorSongName = defaultName;
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        try
        {
            var reader = new Utf8JsonReader(utf8, ChartJson.StreamReader);
            var song = ReadSong(ref reader, defaultName, ref generator, ref generatorSongName);
            // Only whitespace may follow the object.
            if (reader.Read()) throw new GiveUp();
            return song;
        }
        catch (Exception e) when (e is GiveUp or JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            generator?.Dispose();
            generator = null;
            return null;
        }
    }

    private static SongItem ReadSong(ref Utf8JsonReader reader, string defaultName, ref JsonDocument? generator, ref string generatorSongName)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new GiveUp();
        var song = new SongItem { name = defaultName };
        bool seenGenerator = false;
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            if (reader.ValueIsEscaped) throw new GiveUp(); // rare; the document reader matches escaped keys
            var key = reader.ValueSpan;
            reader.Read();
            if (key.SequenceEqual("notes"u8)) song.notes = ReadNotes(ref reader);
            else if (key.SequenceEqual("onsetData"u8)) song.onsetData = ReadOnsetData(ref reader);
            else if (key.SequenceEqual("version"u8)) { if (ReadInt(ref reader) > SongAssetFile.FormatVersion) throw new GiveUp(); }
            else if (key.SequenceEqual("name"u8)) song.name = ReadString(ref reader);
            else if (key.SequenceEqual("audio"u8)) song.audioFile = ReadStringOrNull(ref reader);
            else if (key.SequenceEqual("bpm"u8))
            {
                song.bpm = ReadInt(ref reader);
                if (ChartLimits.BpmProblem(song.bpm, "bpm") != null) throw new GiveUp();
            }
            else if (key.SequenceEqual("offset"u8))
            {
                song.offset = ReadFloat(ref reader);
                if (!ChartLimits.OffsetFits(song.offset)) throw new GiveUp();
            }
            else if (key.SequenceEqual("useCurrentBpmMidiImport"u8)) song.useCurrentBpmMidiImport = ReadBool(ref reader);
            else if (key.SequenceEqual("useGenetator"u8)) song.useGenetator = ReadBool(ref reader);
            else if (key.SequenceEqual("runtimeGenerate"u8)) song.runtimeGenerate = ReadBool(ref reader);
            else if (key.SequenceEqual("generator"u8))
            {
                // Read last by the caller, which may warn about it once; a second one is left to the document reader.
                if (seenGenerator) throw new GiveUp();
                seenGenerator = true;
                if (reader.TokenType != JsonTokenType.Null) generator = JsonDocument.ParseValue(ref reader);
                generatorSongName = song.name;
            }
            else if (key.SequenceEqual("onsetSensitivity"u8)) song.onsetSensitivity = ReadFloat(ref reader);
            else if (key.SequenceEqual("onsetMin"u8)) song.onsetMin = ReadFloat(ref reader);
            else if (key.SequenceEqual("onsetMax"u8)) song.onsetMax = ReadFloat(ref reader);
            else if (key.SequenceEqual("beatOffset"u8)) song.beatOffset = ReadFloat(ref reader);
            else if (key.SequenceEqual("tempoConfidence"u8)) song.tempoConfidence = ReadFloat(ref reader);
            else if (key.SequenceEqual("roughChart"u8)) song.roughChart = ReadBool(ref reader);
            else if (key.SequenceEqual("artist"u8)) song.artist = ReadStringOrNull(ref reader);
            else if (key.SequenceEqual("difficulty"u8)) song.difficulty = ReadStringOrNull(ref reader);
            else if (key.SequenceEqual("lanes"u8))
            {
                song.lanes = ReadInt(ref reader);
                if (!ChartLimits.LanesFit(song.lanes)) throw new GiveUp();
            }
            else if (key.SequenceEqual("stems"u8)) song.stems = ReadStems(ref reader);
            else if (key.SequenceEqual("previewStart"u8)) song.previewStart = ReadFloat(ref reader);
            else if (key.SequenceEqual("previewLength"u8)) song.previewLength = ReadFloat(ref reader);
            else reader.Skip();
        }
        return song;
    }

    /// <summary>Moves to the next token, which must exist (the buffer holds the whole file).</summary>
    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new GiveUp();
        return reader.TokenType;
    }

    private static List<MidiNote> ReadNotes(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new GiveUp();
        var notes = new List<MidiNote>();
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            if (notes.Count == ChartLimits.MaxNotesPerSong) throw new GiveUp();
            notes.Add(ReadNote(ref reader));
        }
        return notes;
    }

    private static MidiNote ReadNote(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new GiveUp();
        var note = new MidiNote();
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            if (reader.ValueIsEscaped) throw new GiveUp();
            var key = reader.ValueSpan;
            reader.Read();
            // The keys in the order the game writes them, so a written note matches at the first test.
            if (key.SequenceEqual("noteName"u8))
            {
                int number = ReadInt(ref reader);
                if (!ChartLimits.IsNoteName(number)) throw new GiveUp();
                note.noteName = (NoteName)number;
            }
            else if (key.SequenceEqual("noteOctave"u8)) note.noteOctave = ReadInt(ref reader);
            else if (key.SequenceEqual("time"u8)) note.time = ReadFloat(ref reader);
            else if (key.SequenceEqual("noteLength"u8)) note.noteLength = ReadFloat(ref reader);
            else if (key.SequenceEqual("beatIndex"u8)) note.beatIndex = ReadFloat(ref reader);
            else if (key.SequenceEqual("beatLengthIndex"u8)) note.beatLengthIndex = ReadFloat(ref reader);
            else reader.Skip();
        }
        return note;
    }

    private static float[]? ReadOnsetData(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new GiveUp();
        var values = new List<float>();
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            if (values.Count == ChartLimits.MaxOnsetValues) throw new GiveUp();
            values.Add(ReadFloat(ref reader));
        }
        return values.ToArray();
    }

    private static List<string> ReadStems(ref Utf8JsonReader reader)
    {
        var stems = new List<string>();
        if (reader.TokenType == JsonTokenType.Null) return stems;
        if (reader.TokenType != JsonTokenType.StartArray) throw new GiveUp();
        while (Next(ref reader) != JsonTokenType.EndArray) stems.Add(ReadString(ref reader));
        return stems;
    }

    private static int ReadInt(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value)) throw new GiveUp();
        return value;
    }

    /// <summary>A finite 32-bit float, or one of the strings the writer uses for NaN and the infinities.</summary>
    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (!reader.TryGetSingle(out float value) || !float.IsFinite(value)) throw new GiveUp();
            return value;
        }
        if (reader.TokenType != JsonTokenType.String || reader.ValueIsEscaped) throw new GiveUp();
        var text = reader.ValueSpan;
        if (text.SequenceEqual("NaN"u8)) return float.NaN;
        if (text.SequenceEqual("Infinity"u8)) return float.PositiveInfinity;
        if (text.SequenceEqual("-Infinity"u8)) return float.NegativeInfinity;
        throw new GiveUp();
    }

    private static string ReadString(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.String) throw new GiveUp();
        return reader.GetString() ?? ""; // a lone surrogate throws InvalidOperationException: given up
    }

    private static string? ReadStringOrNull(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Null ? null : ReadString(ref reader);

    private static bool ReadBool(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new GiveUp(),
    };
}
