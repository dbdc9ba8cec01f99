/*
 * Tests the analyze command from its arguments to what it leaves behind: exit code, output text,
 * saved song asset and optional plot. Most tests write a small WAV with SynthWav, run the command
 * through ToolRun.Of and reload the asset that SongAssetFile.AssetPathFor places beside the audio.
 * Some save an asset first, because a run on an existing asset updates it and keeps what the
 * options do not replace. The failing cases also check that no asset appears or that the present
 * one stays as it was.
 */
using System.Buffers.Binary;
using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tools;

namespace Cadenzo.Tools.Tests.Analysis;

public class AnalyzeCommandTests : EngineTest
{
    private readonly string folder;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the folder is in place
    /// before any test body writes into it.
    /// </summary>
    public AnalyzeCommandTests()
    {
        folder = Path.Combine(DataDir, "authoring");
        Directory.CreateDirectory(folder);
    }

    [Fact]
    public void Creates_the_asset_with_one_onset_entry_per_whole_block_and_prints_the_summary()
    {
        // 100 blocks and 300 frames: the partial block is not analysed. The loud burst starts at 60 · 1024 / 22050 s.
        string wav = SynthWav.Write(folder, "night run.wav", blocks: 100, loudBlock: 60);

        var run = ToolRun.Of("analyze", wav, "--bpm", "120");

        Assert.Equal(ExitCodes.Ok, run.exitCode);
        Assert.Equal("", run.error);
        var song = SongAssetFile.Load(Path.Combine(folder, "night run.song.json"));
        // The song's name is the file name without its extension, while audioFile keeps the
        // extension but no folder, as the asset lies beside the WAV.
        Assert.Equal("night run", song.name);
        Assert.Equal(120, song.bpm);
        Assert.Equal("night run.wav", song.audioFile);
        Assert.Equal(1f, song.onsetSensitivity);
        Assert.NotNull(song.onsetData);
        Assert.Equal(100, song.onsetData!.Length);
        int nonZero = song.onsetData.Count(v => v != 0f);
        Assert.InRange(nonZero, 10, 13); // one onset per burst, 12 bursts (the first burst may sit inside the threshold's ramp)
        Assert.Equal(song.onsetData.Max(), song.onsetMax);
        Assert.Equal(0f, song.onsetMin);
        // The array index is the block number, so the loudest entry must sit at 60. The summary
        // turns it into seconds with 1024 frames per block at 22050 Hz: 60 · 1024 / 22050 = 2.786
        // s.
        Assert.Equal(60, Array.IndexOf(song.onsetData, song.onsetMax));

        Assert.Contains("blocks:    100 ", run.output);
        Assert.Contains($"onsets:    {nonZero} (non-zero entries)", run.output);
        Assert.Contains($"at {60 * 1024 / 22050.0:0.000} s (block 60)", run.output);
        Assert.Contains("time:      ", run.output);
        Assert.Contains("Created ", run.output);
    }

    [Fact]
    public void Updating_an_existing_asset_keeps_its_other_fields_and_its_sensitivity()
    {
        string wav = SynthWav.Write(folder, "song.wav", blocks: 64);
        string assetPath = SongAssetFile.AssetPathFor(wav);
        // The two onsetData entries are stale on purpose: the run must replace them with 64, one
        // per block, while the name, tempo, sensitivity, generator and note survive. No option is
        // passed below, so 96 bpm and sensitivity 1.5 can only come from this asset.
        var authored = new SongItem
        {
            name = "Authored Name",
            bpm = 96,
            useGenetator = true,
            runtimeGenerate = true,
            onsetSensitivity = 1.5f,
            generator = new SequenceGenerator { algorithm = Algorithm.OnsetRandom, seed = 42, onsetMaxThreshold = 9f },
            notes = { new MidiNote { noteName = NoteName.E, noteOctave = 4, time = 0.625f, beatIndex = 1f } },
            onsetData = new[] { 1f, 2f },
        };
        SongAssetFile.Save(authored, assetPath, wav);

        var run = ToolRun.Of("analyze", wav);

        Assert.Equal(ExitCodes.Ok, run.exitCode);
        var song = SongAssetFile.Load(assetPath);
        Assert.Equal("Authored Name", song.name);
        Assert.Equal(96, song.bpm);
        Assert.True(song.useGenetator && song.runtimeGenerate);
        Assert.Equal(1.5f, song.onsetSensitivity);
        var generator = Assert.IsType<SequenceGenerator>(song.generator);
        Assert.Equal((Algorithm.OnsetRandom, 42, 9f), (generator.algorithm, generator.seed, generator.onsetMaxThreshold));
        var note = Assert.Single(song.notes);
        Assert.Equal((NoteName.E, 4, 0.625f), (note.noteName, note.noteOctave, note.time));
        Assert.Equal(64, song.onsetData!.Length);
        Assert.Contains("sensitivity 1.5", run.output);
        Assert.Contains("Updated ", run.output);
    }

    [Fact]
    public void Given_options_replace_the_tempo_and_sensitivity_of_an_existing_asset()
    {
        string wav = SynthWav.Write(folder, "song.wav", blocks: 64);
        string assetPath = SongAssetFile.AssetPathFor(wav);
        SongAssetFile.Save(new SongItem { name = "S", bpm = 96 }, assetPath, wav);

        var run = ToolRun.Of("analyze", wav, "--bpm", "140", "--sensitivity", "2");

        Assert.Equal(ExitCodes.Ok, run.exitCode);
        var song = SongAssetFile.Load(assetPath);
        Assert.Equal((140, 2f), (song.bpm, song.onsetSensitivity));
        Assert.Contains("bpm changed from 96 to 140", run.output);
    }

    [Fact]
    public void Higher_sensitivity_finds_no_more_onsets()
    {
        string wav = SynthWav.Write(folder, "song.wav", blocks: 200, every: 3);
        // Both runs write to the same asset, so the first count has to be read before the second
        // run replaces onsetData. The second run needs no --bpm, since the asset already holds
        // 120.
        ToolRun.Of("analyze", wav, "--bpm", "120", "--sensitivity", "0");
        int loose = SongAssetFile.Load(SongAssetFile.AssetPathFor(wav)).onsetData!.Count(v => v != 0f);
        ToolRun.Of("analyze", wav, "--sensitivity", "3");
        int strict = SongAssetFile.Load(SongAssetFile.AssetPathFor(wav)).onsetData!.Count(v => v != 0f);
        // Equal counts are allowed, as a higher sensitivity value need not remove an onset.
        // Requiring loose > 0 keeps the test from passing when neither run finds anything.
        Assert.True(strict <= loose && loose > 0, $"sensitivity 0 found {loose}, sensitivity 3 found {strict}");
    }

    public enum BadFile { Missing, Corrupt, UnknownFormat, Empty, Folder }

    [Theory]
    [InlineData(BadFile.Missing, "does not exist")]
    [InlineData(BadFile.Corrupt, "cannot be loaded")]
    [InlineData(BadFile.UnknownFormat, "not a recognised audio format")]
    [InlineData(BadFile.Empty, "the file is empty")]
    [InlineData(BadFile.Folder, "is a folder")]
    public void A_bad_audio_file_exits_with_1_and_one_clear_line(BadFile kind, string expected)
    {
        string path = Path.Combine(folder, "bad.wav");
        // Missing has no case here: nothing is written, so the path does not exist when the
        // command runs.
        switch (kind)
        {
            case BadFile.Corrupt:
                // A WAVE header that promises a data chunk the file does not hold.
                var bytes = File.ReadAllBytes(SynthWav.Write(folder, "good.wav", blocks: 4));
                File.WriteAllBytes(path, bytes[..60]);
                break;
            case BadFile.UnknownFormat: File.WriteAllText(path, "this is a text file, not audio"); break;
            case BadFile.Empty: File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case BadFile.Folder: Directory.CreateDirectory(path); break;
        }

        var run = ToolRun.Of("analyze", path, "--bpm", "120");

        Assert.Equal(ExitCodes.Failure, run.exitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(expected, line);
        // Stack trace frames contain " at ", so this shows that no exception dump reached the
        // user. The text "at 0" is removed first, because a message may rightly name a position
        // that way.
        Assert.DoesNotContain(" at ", line.Replace("at 0", ""));
        Assert.False(File.Exists(Path.Combine(folder, "bad.song.json")));
        Assert.Equal("", run.output);
    }

    /// <summary>
    /// The asset is well-formed JSON, but its bpm is text where a number belongs. The command must
    /// refuse it even though --bpm supplies a usable tempo; writing a new asset over it would lose
    /// the author's work.
    /// </summary>
    [Fact]
    public void A_damaged_asset_is_reported_and_left_unchanged()
    {
        string wav = SynthWav.Write(folder, "song.wav", blocks: 16);
        string assetPath = SongAssetFile.AssetPathFor(wav);
        File.WriteAllText(assetPath, "{ \"bpm\": \"fast\" }");

        var run = ToolRun.Of("analyze", wav, "--bpm", "120");

        Assert.Equal(ExitCodes.Failure, run.exitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("is damaged", line);
        Assert.Contains("left unchanged", line);
        Assert.Equal("{ \"bpm\": \"fast\" }", File.ReadAllText(assetPath));
    }

    [Theory]
    [InlineData("bpm 0", "--bpm must be a whole number above 0")]
    [InlineData("negative sensitivity", "--sensitivity must be a number of 0 or more")]
    [InlineData("plot not png", "--plot must name a .png file")]
    [InlineData("bpm not a number", "--bpm")]
    [InlineData("unknown option", "--loudness")]
    [InlineData("no audio", "audio")]
    [InlineData("no command", "command")]
    public void Usage_mistakes_exit_with_2_and_name_the_problem(string mistake, string expected)
    {
        string wav = SynthWav.Write(folder, "song.wav", blocks: 16);
        // The WAV is good, so each failure comes from the arguments alone. The last arm serves "no
        // command" with an empty argument list, and would also catch a misspelt mistake name.
        string[] args = mistake switch
        {
            "bpm 0" => ["analyze", wav, "--bpm", "0"],
            "negative sensitivity" => ["analyze", wav, "--bpm", "120", "--sensitivity", "-1"],
            "plot not png" => ["analyze", wav, "--bpm", "120", "--plot", Path.Combine(folder, "a.jpg")],
            "bpm not a number" => ["analyze", wav, "--bpm", "fast"],
            "unknown option" => ["analyze", wav, "--bpm", "120", "--loudness", "3"],
            "no audio" => ["analyze", "--bpm", "120"],
            _ => [],
        };

        var run = ToolRun.Of(args);

        Assert.Equal(ExitCodes.Usage, run.exitCode);
        Assert.StartsWith("error: ", run.ErrorLines[0]);
        // The expected text may stand anywhere in the error output, not just in its first line,
        // and in any letter case.
        Assert.Contains(expected, run.error, StringComparison.OrdinalIgnoreCase);
        Assert.False(File.Exists(SongAssetFile.AssetPathFor(wav)));
    }

    [Fact]
    public void The_plot_is_a_png_of_the_size_for_the_song()
    {
        string wav = SynthWav.Write(folder, "song.wav", blocks: 300, loudBlock: 100);
        string png = Path.Combine(folder, "analysis.png");

        var run = ToolRun.Of("analyze", wav, "--bpm", "120", "--plot", png);

        Assert.Equal(ExitCodes.Ok, run.exitCode);
        byte[] bytes = File.ReadAllBytes(png);
        // A PNG opens with this fixed 8-byte signature. The IHDR chunk follows: its length in
        // bytes 8 to 11, its type in 12 to 15, then width at 16 and height at 20, both big-endian.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        // The width follows from the whole duration, including the 300 frames after the last full
        // block: (300 · 1024 + 300) / 22050 = 13.946 s. The onset data leaves that tail out, the
        // plot does not.
        Assert.Equal((AnalysisPlot.WidthFor(300 * 1024 / 22050.0 + 300 / 22050.0), AnalysisPlot.Height), (width, height));
        Assert.True(bytes.Length > 10_000, $"a drawn plot has lines, labels and a legend; {bytes.Length} bytes is too small");
        Assert.Contains("Drew the analysis into", run.output);
    }

    /// <summary>
    /// The folder "nowhere" is never created. The arguments are well formed, so this counts as a
    /// failure with code 1 and not as a usage mistake with code 2.
    /// </summary>
    [Fact]
    public void A_plot_into_a_missing_folder_fails_with_1()
    {
        string wav = SynthWav.Write(folder, "song.wav", blocks: 16);
        var run = ToolRun.Of("analyze", wav, "--bpm", "120", "--plot", Path.Combine(folder, "nowhere", "a.png"));
        Assert.Equal(ExitCodes.Failure, run.exitCode);
        Assert.Contains("does not exist", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void Long_files_show_a_progress_line_short_ones_do_not()
    {
        string shortWav = SynthWav.Write(folder, "short.wav", blocks: 100);
        // The cast drops a fraction of a block, so adding 2 puts the file more than one block past
        // the length from which progress is shown.
        int longBlocks = (int)(AnalyzeCommand.ProgressFromSeconds * SynthWav.Rate / 1024) + 2;
        string longWav = SynthWav.Write(folder, "long.wav", blocks: longBlocks);

        var quiet = ToolRun.Of("analyze", shortWav, "--bpm", "120");
        var shown = ToolRun.Of("analyze", longWav, "--bpm", "120");

        Assert.Equal("", quiet.error);
        Assert.Equal(ExitCodes.Ok, shown.exitCode);
        var updates = shown.error.Split('\r', StringSplitOptions.RemoveEmptyEntries);
        // Each update starts with a carriage return to overwrite the one before, hence the split.
        // Steps of 5 % from 0 to 100 give at most 21 updates.
        Assert.InRange(updates.Length, 10, 21); // every 5 %, not every block
        Assert.Equal("analysing long.wav: 100%", updates[^1].TrimEnd('\n', '\r'));
    }

    [Fact]
    public void The_game_keeps_its_own_onset_detector_after_the_tool_ran()
    {
        // Both are static and shared with the game, so a replacement left behind by the tool would
        // change how songs load and are analysed afterwards. The second run, on a missing file,
        // checks that they are also the same after a failure.
        var before = SongItem.OnsetDetector;
        var loaderBefore = SongAssetFile.AudioLoader;
        string wav = SynthWav.Write(folder, "song.wav", blocks: 16);
        ToolRun.Of("analyze", wav, "--bpm", "120");
        ToolRun.Of("analyze", Path.Combine(folder, "missing.wav"), "--bpm", "120");
        Assert.Same(before, SongItem.OnsetDetector);
        Assert.Same(loaderBefore, SongAssetFile.AudioLoader);
    }

    [Fact]
    public void Stereo_audio_is_analysed_as_its_mix()
    {
        string mono = SynthWav.Write(folder, "mono.wav", blocks: 80, loudBlock: 36);
        string stereo = SynthWav.Write(folder, "stereo.wav", blocks: 80, loudBlock: 36, channels: 2);
        ToolRun.Of("analyze", mono, "--bpm", "120");
        var run = ToolRun.Of("analyze", stereo, "--bpm", "120");
        Assert.Contains("stereo", run.output);
        // The arrays are compared entry by entry without tolerance, so the stereo mix must give
        // exactly the mono result. Different file names keep the two assets apart.
        Assert.Equal(SongAssetFile.Load(SongAssetFile.AssetPathFor(mono)).onsetData, SongAssetFile.Load(SongAssetFile.AssetPathFor(stereo)).onsetData);
    }
}
