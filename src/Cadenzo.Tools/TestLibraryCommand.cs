using System.CommandLine;
using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo.Tools;

/// <summary>
/// "make-test-library DIR [--count N] [--seconds S] [--rate HZ] [--mono]": writes a library of
/// synthetic songs (clicks on the beat under a seeded melody, a tap on every beat) into DIR, the way
/// a player's my-songs folder looks, to measure start-up and memory with many songs.
/// </summary>
public static class TestLibraryCommand
{
    public const string Name = "make-test-library";

    public static Command Create(TextWriter output)
    {
        var folder = new Argument<string>("folder") { Description = "The folder to fill, e.g. DATA/my-songs (created when missing)." };
        var count = new Option<int>("--count") { Description = "Number of songs.", DefaultValueFactory = _ => 100 };
        var seconds = new Option<double>("--seconds") { Description = "Length of each song in seconds.", DefaultValueFactory = _ => 180 };
        var rate = new Option<int>("--rate") { Description = "Sample rate in Hz.", DefaultValueFactory = _ => 44100 };
        var mono = new Option<bool>("--mono") { Description = "One channel instead of two (half the disk space)." };
        var command = new Command(Name, "Write a library of synthetic songs with charts, for measuring start-up with many songs.")
        {
            folder, count, seconds, rate, mono,
        };
        command.SetAction(parse => Run(parse.GetValue(folder)!, parse.GetValue(count), parse.GetValue(seconds), parse.GetValue(rate), parse.GetValue(mono) ? 1 : 2, output));
        return command;
    }

    public static int Run(string folder, int count, double seconds, int rate, int channels, TextWriter output)
    {
        if (count < 1 || count > 10000) throw new ToolFailure(ExitCodes.Usage, "--count must be between 1 and 10000.");
        if (!(seconds >= 1 && seconds <= 1200)) throw new ToolFailure(ExitCodes.Usage, "--seconds must be between 1 and 1200.");
        if (rate < 8000 || rate > 96000) throw new ToolFailure(ExitCodes.Usage, "--rate must be between 8000 and 96000.");
        // Assets name their audio relative to their own folder, so the folder is made absolute first:
        // a relative one would otherwise be applied twice.
        folder = Path.GetFullPath(folder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ToolFailure(ExitCodes.Failure, $"{folder} cannot be created ({e.Message})."); }
        for (int i = 0; i < count; i++)
        {
            string name = "Test Song " + (i + 1).ToString("D3", CultureInfo.InvariantCulture);
            output.WriteLine(WriteSong(folder, name, i, seconds, rate, channels));
        }
        return ExitCodes.Ok;
    }

    /// <summary>Writes one song (audio and asset) and returns the asset's path. Song <paramref name="index"/> seeds its tempo and melody.</summary>
    public static string WriteSong(string folder, string name, int index, double seconds, int rate, int channels)
    {
        var random = new Random(index + 1);
        int bpm = 80 + random.Next(0, 101);
        int frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        double beatSeconds = 60.0 / bpm;
        double[] scale = { 261.63, 293.66, 329.63, 392.00, 440.00, 523.25 };
        double phase = 0;
        for (int f = 0; f < frames; f++)
        {
            double t = (double)f / rate;
            double sinceBeat = t % beatSeconds;
            int beat = (int)(t / beatSeconds);
            // A short decaying click on every beat, and a tone that moves by one scale step a beat.
            double click = sinceBeat < 0.03 ? Math.Sin(2 * Math.PI * 1800 * sinceBeat) * (1 - sinceBeat / 0.03) : 0;
            phase += 2 * Math.PI * scale[(beat * 7 + index) % scale.Length] / rate;
            float value = (float)(0.5 * click + 0.15 * Math.Sin(phase));
            for (int c = 0; c < channels; c++) samples[f * channels + c] = value;
        }
        string audio = Path.Combine(folder, name + ".wav");
        WavWriter.Write(audio, new AudioClip(name, samples, channels, rate));
        var song = new SongItem { name = name, bpm = bpm };
        // A tap on every beat from the first, the last at least half a second (or half the song) before
        // the end; a song shorter than two beats still gets a note halfway.
        double first = Math.Min(beatSeconds, seconds / 2);
        double lastTime = seconds - Math.Min(0.5, seconds / 2);
        for (int beat = 1; first + (beat - 1) * beatSeconds <= lastTime; beat++)
            song.notes.Add(new MidiNote
            {
                noteName = SongItem.noteNameMapping[(beat * 3 + index) % 4], noteOctave = 4,
                time = (float)(first + (beat - 1) * beatSeconds), noteLength = (float)beatSeconds, beatIndex = beat, beatLengthIndex = 1,
            });
        string asset = SongAssetFile.AssetPathFor(audio);
        SongAssetFile.Save(song, asset, audio);
        return asset;
    }
}
