using System.Text;
using System.Text.Json;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The plain, file-borne form of a chart: a song name, a tempo and the notes, without audio or
/// generation settings. Recordings are stored as its JSON text.
/// </summary>
public class LiteSongItem
{
    /// <summary>Name of the song the chart was made for.</summary>
    public string name = "";
    /// <summary>Tempo of the chart in beats per minute.</summary>
    public int bpm;
    /// <summary>The chart, in order.</summary>
    public List<MidiNote> notes = new();

    public LiteSongItem() { }

    /// <summary>A record of <paramref name="songItem"/>'s chart; its note list is shared, not copied.</summary>
    public LiteSongItem(string name, SongItem songItem)
    {
        this.name = name ?? "";
        if (songItem == null) return;
        bpm = songItem.bpm;
        notes = songItem.notes ?? new List<MidiNote>();
    }

    /// <summary>
    /// Reads a record from its JSON text. Unknown keys are ignored and absent keys keep their defaults
    /// (an absent "notes" is an empty chart). Throws <see cref="FormatException"/> naming what is wrong
    /// when the text is not a JSON object or a value has the wrong type or range.
    /// </summary>
    public static LiteSongItem FromJson(string text)
    {
        using var document = ChartJson.ParseObject(text, "Song record");
        var record = new LiteSongItem();
        try
        {
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "name": record.name = ChartJson.ReadString(property.Value, "name"); break;
                    case "bpm":
                        record.bpm = ChartJson.ReadInt(property.Value, "bpm");
                        if (ChartLimits.BpmProblem(record.bpm, "bpm") is string bpmProblem) throw new FormatException(bpmProblem);
                        break;
                    case "notes":
                        if (property.Value.ValueKind == JsonValueKind.Array) ChartLimits.CheckNoteCount(property.Value.GetArrayLength(), "notes");
                        record.notes = ChartJson.ReadNotes(property.Value, "notes");
                        break;
                }
            }
        }
        catch (FormatException e)
        {
            throw new FormatException($"Song record: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException("Song record: a key holds an escape that is not valid Unicode (a lone surrogate such as \\ud800).", e);
        }
        return record;
    }

    /// <summary>
    /// Re-times the chart to <paramref name="newBpm"/>: the beat positions stay, times in seconds follow
    /// from them. A tempo of zero or less is logged as an error and changes nothing.
    /// </summary>
    public void RecalculateBpmTo(int newBpm)
    {
        if (newBpm <= 0)
        {
            Log.Error($"Cannot re-time song \"{name}\" to {newBpm} bpm: the tempo must be a positive number of beats per minute. The chart keeps its {bpm} bpm timing.");
            return;
        }
        float secondsPerBeat = 60f / newBpm;
        if (notes != null)
        {
            foreach (var note in notes)
            {
                if (note == null) continue;
                note.time = secondsPerBeat * note.beatIndex;
                note.noteLength = note.beatLengthIndex * secondsPerBeat;
            }
        }
        bpm = newBpm;
    }

    /// <summary>The record as one line of JSON, keys in field order, without whitespace.</summary>
    public string ToJson() => Encoding.UTF8.GetString(ToJsonUtf8());

    /// <summary>The JSON text as UTF-8 bytes without a byte-order mark, ready to be written to a file.</summary>
    public byte[] ToJsonUtf8()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, ChartJson.CompactWriter))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name ?? "");
            writer.WriteNumber("bpm", bpm);
            ChartJson.WriteNotes(writer, "notes", notes);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public override string ToString() => $"LiteSongItem \"{name}\" ({bpm} bpm, {notes?.Count ?? 0} notes)";
}
