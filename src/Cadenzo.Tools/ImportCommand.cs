using System.CommandLine;
using Cadenzo.Engine;
using Cadenzo.Import;

namespace Cadenzo.Tools;

/// <summary>
/// "import PATH [--data-dir DIR]": imports a chart, an archive, a song folder or an audio file into the
/// data folder's my-songs, the same way a file dropped on the game window is, and prints each song
/// asset written, one a line.
/// </summary>
public static class ImportCommand
{
    public const string Name = "import";
    public const string Usage = ToolCommands.ProgramName + " import <path> [--data-dir DIR]";

    public static Command Create(TextWriter output, TextWriter error)
    {
        var path = new Argument<string>("path") { Description = "An .osu, .osz, .sm or .ssc file, a folder with song.ini and notes.mid, or an audio file." };
        var dataDir = new Option<string?>("--data-dir") { Description = "The game's data folder; the songs go to its my-songs folder. Default: the game's usual data folder." };
        var command = new Command(Name, "Import songs from other rhythm games (or plain audio) into my-songs.") { path, dataDir };
        command.SetAction(parse => Run(parse.GetValue(path)!, parse.GetValue(dataDir), output, error));
        return command;
    }

    public static int Run(string path, string? dataDir, TextWriter output, TextWriter error)
    {
        if (dataDir != null) DataFolder.Override(Path.GetFullPath(dataDir));
        string mySongs = Path.Combine(DataFolder.Path, Content.SongLibrary.FolderName);
        using var log = Log.Capture();
        var result = SongImport.Import(path, mySongs);
        // Warnings (a difficulty left out, for example) are worth seeing; the refusal itself is printed once below.
        if (result.succeeded)
            foreach (var entry in log.Entries)
                if (entry.level != LogLevel.Info) error.WriteLine($"warning: {entry.message}");
        if (!result.succeeded) throw ToolFailure.BadInput(result.error!);
        foreach (var asset in result.writtenAssets) output.WriteLine(asset);
        return ExitCodes.Ok;
    }
}
