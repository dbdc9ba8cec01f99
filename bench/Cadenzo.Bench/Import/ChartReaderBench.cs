using System.Text;
using BenchmarkDotNet.Attributes;
using Cadenzo.Engine;
using Cadenzo.Import;
using Cadenzo.Import.Midi;
using Cadenzo.Import.Osu;

namespace Cadenzo.Bench.Import;

/// <summary>
/// The osu! and MIDI readers on inputs just under the 16 MB chart limit. "Osu": 10 MB of storyboard
/// lines in [Events], then a third sliders and two thirds circles up to the notes limit. "MidiOpenNotes":
/// 2.7 million note-ons of one pitch never switched off, then as many note-offs of another pitch (a
/// reader that looks for each note-off's note through the open ones is quadratic on it; the chart is
/// refused for its note count once read).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ChartReaderBench
{
    [Params("Osu", "MidiOpenNotes")]
    public string Shape { get; set; } = "Osu";

    private string osu = null!;
    private byte[] midi = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Log.ToFile = false;
        if (Shape == "Osu") osu = Osu();
        else midi = OpenNotes(2_700_000);
    }

    [Benchmark]
    public int Read()
    {
        if (Shape == "Osu") return OsuChartParser.Parse(osu, "big.osu").notes.Count;
        try
        {
            return MidiChartParser.Parse("[song]\nname = Big\n", midi, new[] { "song.ogg" }, "big").Count;
        }
        catch (ChartFormatException)
        {
            return 0;
        }
    }

    private static string Osu()
    {
        var s = new StringBuilder(16_100_000).Append("osu file format v14\n[General]\nAudioFilename: a.wav\nMode: 3\n[Difficulty]\nCircleSize:4\n[Events]\n");
        while (s.Length < 10_000_000) s.Append("Sprite,Foreground,Centre,\"sb/a.png\",320,240\n M,0,1000,2000,320,240,330,250\n");
        s.Append("[TimingPoints]\n0,500,4,1,0,100,1,0\n[HitObjects]\n");
        for (int i = 0; s.Length < 16_000_000 && i < ImportLimits.MaxNotes; i++)
            s.Append(i % 3 == 0 ? $"64,192,{i * 10},2,0,L|64:100,1,140\n" : $"192,192,{i * 10},1,0,0:0:0:0:\n");
        return s.ToString();
    }

    private static byte[] OpenNotes(int count)
    {
        var track = new List<byte>(6 * count + 32);
        track.AddRange(new byte[] { 0, 0xFF, 0x03, 11 });
        track.AddRange("PART GUITAR"u8.ToArray());
        track.AddRange(new byte[] { 0, 0x90, 96, 100 });
        for (int i = 1; i < count; i++) track.AddRange(new byte[] { 0, 96, 100 });
        track.AddRange(new byte[] { 1, 0x80, 97, 0 });
        for (int i = 1; i < count; i++) track.AddRange(new byte[] { 1, 97, 0 });
        track.AddRange(new byte[] { 0, 0xFF, 0x2F, 0 });
        var file = new List<byte>(track.Count + 32);
        file.AddRange("MThd"u8.ToArray());
        file.AddRange(new byte[] { 0, 0, 0, 6, 0, 0, 0, 1, 1, 0xE0 });
        file.AddRange("MTrk"u8.ToArray());
        file.AddRange(new[] { (byte)(track.Count >> 24), (byte)(track.Count >> 16), (byte)(track.Count >> 8), (byte)track.Count });
        file.AddRange(track);
        return file.ToArray();
    }
}
