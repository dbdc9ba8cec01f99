using System.Globalization;
using System.Text;
using Cadenzo.Engine;
using Cadenzo.Import;
using Cadenzo.Import.Midi;

namespace Cadenzo.Bench.Generation.ChartScore;

/// <summary>
/// A song with human charts in the notes.mid + song.ini layout (MIDI notes 60–64 easy, 72–76 medium, 84–88
/// hard, 96–100 expert; song.ini's delay in ms places beat 0): read through the game's own MIDI chart reader,
/// its stems decoded and mixed into the full mix a player would drop. Also writes such a folder, for the
/// synthetic songs whose charts are written in code.
/// </summary>
public sealed record HumanChartFolder(string name, AudioClip mix, IReadOnlyDictionary<string, IReadOnlyList<ChartHit>> charts, TempoMap tempo)
{
    public static readonly string[] Ranks = { "Easy", "Medium", "Hard", "Expert" };

    public static HumanChartFolder Read(string folder)
    {
        string name = Path.GetFileName(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar));
        string ini = File.ReadAllText(Path.Combine(folder, "song.ini"));
        byte[] midi = File.ReadAllBytes(Path.Combine(folder, "notes.mid"));
        var stems = MidiChartParser.StemNames
            .SelectMany(stem => MidiChartParser.AudioExtensions.Select(ext => Path.Combine(folder, stem + ext)))
            .Where(File.Exists).ToList();
        var parsed = MidiChartParser.Parse(ini, midi, stems, name);
        return new HumanChartFolder(name, Mix(stems), parsed.ToDictionary(c => c.difficulty, c => c.notes), parsed[0].tempo);
    }

    /// <summary>The stems summed into one mono clip at the first stem's rate (stems of another rate are left out).</summary>
    private static AudioClip Mix(IReadOnlyList<string> stems)
    {
        float[]? sum = null;
        int rate = 0;
        foreach (string path in stems)
        {
            var clip = AudioDecoder.Load(path);
            if (sum == null) rate = clip.frequency;
            else if (clip.frequency != rate) continue;
            var mono = clip.channels == 1 ? clip.Data.ToArray() : AudioDownmix.ToMono(clip);
            if (sum == null) sum = mono;
            else
            {
                if (mono.Length > sum.Length) Array.Resize(ref sum, mono.Length);
                for (int i = 0; i < mono.Length; i++) sum[i] += mono[i];
            }
        }
        if (sum == null) throw new InvalidDataException("no audio stems");
        return new AudioClip("mix", sum, 1, rate);
    }

    /// <summary>One note of a chart to write: lane 0–4, start and length in beats (0 for a tap).</summary>
    public readonly record struct BeatNote(int lane, double beat, double lengthBeats);

    /// <summary>
    /// Writes song.ini and notes.mid for charts given in beats, with a tempo change on every beat of
    /// <paramref name="beatSeconds"/> (the seconds of beats 0, 1, 2, …), and song.wav from <paramref name="clip"/>.
    /// </summary>
    public static void Write(string folder, AudioClip clip, IReadOnlyList<double> beatSeconds, IReadOnlyDictionary<string, List<BeatNote>> charts)
    {
        Directory.CreateDirectory(folder);
        const int ticksPerBeat = 480;
        string delay = (beatSeconds[0] * 1000).ToString("0.###", CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(folder, "song.ini"), $"[song]\nname = {Path.GetFileName(folder)}\ndelay = {delay}\nsustain_cutoff_threshold = 120\n");
        var tempo = new List<(long tick, byte[] data)>();
        for (int b = 0; b + 1 < beatSeconds.Count; b++)
        {
            int micro = (int)Math.Round((beatSeconds[b + 1] - beatSeconds[b]) * 1e6);
            tempo.Add((b * (long)ticksPerBeat, new byte[] { 0xFF, 0x51, 3, (byte)(micro >> 16), (byte)(micro >> 8), (byte)micro }));
        }
        var notes = new List<(long tick, byte[] data)>();
        notes.Add((0, new byte[] { 0xFF, 0x03, (byte)MidiChartParser.GuitarTrackName.Length }.Concat(Encoding.ASCII.GetBytes(MidiChartParser.GuitarTrackName)).ToArray()));
        int[] lowest = { 60, 72, 84, 96 };
        for (int r = 0; r < Ranks.Length; r++)
        {
            if (!charts.TryGetValue(Ranks[r], out var chart)) continue;
            foreach (var note in chart)
            {
                long on = (long)Math.Round(note.beat * ticksPerBeat);
                long off = on + Math.Max(30, (long)Math.Round(note.lengthBeats * ticksPerBeat));
                byte pitch = (byte)(lowest[r] + note.lane);
                notes.Add((on, new byte[] { 0x90, pitch, 100 }));
                notes.Add((off, new byte[] { 0x80, pitch, 0 }));
            }
        }
        using var file = File.Create(Path.Combine(folder, "notes.mid"));
        file.Write("MThd"u8);
        file.Write(new byte[] { 0, 0, 0, 6, 0, 1, 0, 2, ticksPerBeat >> 8, ticksPerBeat & 0xFF });
        WriteTrack(file, tempo);
        WriteTrack(file, notes);
        WavWriter.Write(Path.Combine(folder, "song.wav"), clip);
    }

    private static void WriteTrack(Stream file, List<(long tick, byte[] data)> events)
    {
        // Note-offs before note-ons at the same tick, so a note ending where the next starts stays two notes.
        var ordered = events.Select((e, i) => (e, i)).OrderBy(x => x.e.tick).ThenBy(x => x.e.data[0] == 0x90 ? 1 : 0).ThenBy(x => x.i).Select(x => x.e);
        var body = new MemoryStream();
        long last = 0;
        foreach (var (tick, data) in ordered)
        {
            WriteQuantity(body, tick - last);
            body.Write(data);
            last = tick;
        }
        WriteQuantity(body, 0);
        body.Write(new byte[] { 0xFF, 0x2F, 0 });
        file.Write("MTrk"u8);
        int length = (int)body.Length;
        file.Write(new[] { (byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length });
        body.WriteTo(file);
    }

    private static void WriteQuantity(Stream s, long value)
    {
        var bytes = new Stack<byte>();
        bytes.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) bytes.Push((byte)(0x80 | (value & 0x7F)));
        foreach (byte b in bytes) s.WriteByte(b);
    }
}
