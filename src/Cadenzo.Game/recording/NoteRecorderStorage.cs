using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Writes every saved recording as a JSON chart into the recordings folder, one sub-folder per song,
/// and lists the recordings grouped by song, newest first. Choosing one loads it into the recorder
/// for preview.
/// </summary>
public class NoteRecorderStorage : Component
{
    public const string FolderName = "NoteRecordings";
    public const string FileExtension = ".json";

    public Transform? container;
    public SimpleToolbarHelper? toolbarHelper;
    /// <summary>One header row per song; must contain a text label.</summary>
    public Template? headerPrefab;
    /// <summary>One row per recording; must contain a button and a text label.</summary>
    public Template? itemPrefab;

    /// <summary>The recordings folder in the persistent data folder.</summary>
    public static string RECORDING_FOLDER => DataFolder.Path + "/" + FolderName;

    /// <summary>The folder of a song's recordings; the name is made safe so it stays inside <see cref="RECORDING_FOLDER"/>.</summary>
    public static string FolderOf(string? songName) => RECORDING_FOLDER + "/" + RecordingFileNames.SafeName(songName);

    protected override void Start()
    {
        EnsureFolder(RECORDING_FOLDER);
        RefreshUI();
    }

    /// <summary>Writes one saved recording and rebuilds the list. Listens to the recorder's save event.</summary>
    public void SaveNewRecord(RecordData data)
    {
        if (data?.songItem == null || data.newSongItem == null)
        {
            Log.Warning("A recording without its song or its saved chart reached the recordings storage; nothing was written.");
            return;
        }
        string? path = Write(data);
        if (path != null) Log.Info($"Saved the recording of \"{data.songItem.name}\" with {data.newSongItem.notes.Count} notes to {path}.");
        RefreshUI();
    }

    /// <summary>Writes the recording atomically (temporary file, then rename); returns its path, or null when writing failed.</summary>
    internal static string? Write(RecordData data)
    {
        var song = data.songItem!;
        var record = new LiteSongItem(song.name, data.newSongItem!);
        string folder = FolderOf(song.name);
        if (!RecordingFileNames.IsSafe(song.name))
            Log.Warning($"The song name \"{song.name}\" cannot be used as a folder name as it stands; its recordings go to {folder}.");
        // The file name starts with the same safe name as its folder, so the list can take it out again;
        // the date part is cleaned too, as a locale's month names are not under our control.
        string baseName = NoteRecorder.FileNameWithTime(RecordingFileNames.SafeName(song.name), NoteRecorder.Clock());
        string path = folder + "/" + RecordingFileNames.SafeName(baseName, RecordingFileNames.MaxNameLength + 40) + FileExtension;
        try
        {
            EnsureFolder(RECORDING_FOLDER);
            EnsureFolder(folder);
            DataFolderPaths.EnsureWritable(path);
            AtomicFile.WriteAllBytes(path, record.ToJsonUtf8());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the recording of \"{song.name}\" to {path}: {e.Message}. Check that the data folder is writable and has free space.");
            return null;
        }
    }

    private void RefreshUI()
    {
        ClearRows(container);
        EnsureFolder(RECORDING_FOLDER);
        if (container == null) return;
        string[] folders;
        try { folders = Directory.GetDirectories(RECORDING_FOLDER); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not list the recordings in {RECORDING_FOLDER}: {e.Message}");
            return;
        }
        foreach (string folder in folders)
        {
            string header = Path.GetFileNameWithoutExtension(Path.GetFileName(folder));
            var headerRow = AddRow(headerPrefab, header);
            if (headerRow != null) SetFirstLabel(headerRow, header);
            foreach (var file in FilesNewestFirst(folder))
            {
                string fileName = Path.GetFileNameWithoutExtension(file.Name);
                string label = RowLabel(fileName, header);
                var row = AddRow(itemPrefab, label);
                if (row == null) continue;
                SetFirstLabel(row, label);
                string filePath = file.FullName;
                row.GetComponentInChildren<Button>(true)?.onClick.AddListener(() => OpenRecording(filePath, fileName));
            }
        }
    }

    /// <summary>A recording row's label: the file name with the song's header taken out, trimmed (normally the date and time).</summary>
    public static string RowLabel(string fileName, string header) =>
        (header.Length == 0 ? fileName : fileName.Replace(header, "", StringComparison.Ordinal)).Trim();

    /// <summary>The files of one song folder (any extension), newest first by last write time. A temporary
    /// file that a crash left in the middle of a save is no recording and is skipped.</summary>
    internal static List<FileInfo> FilesNewestFirst(string folder)
    {
        try
        {
            return new DirectoryInfo(folder).GetFiles().Where(f => !AtomicFile.IsTemporary(f.Name))
                .OrderByDescending(f => f.LastWriteTimeUtc).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not list the recordings in {folder}: {e.Message}");
            return new List<FileInfo>();
        }
    }

    private void OpenRecording(string path, string fileName)
    {
        var recorder = NoteRecorder.INSTANCE;
        if (recorder == null || recorder.recordingTarget == null) return;
        LiteSongItem record;
        if (ResolvedPath.Inside(RECORDING_FOLDER, path) == null)
        {
            Log.Error($"Could not open the recording {path}: it is a link that leads outside {RECORDING_FOLDER}. Put the file itself there; the recorder is unchanged.");
            return;
        }
        try
        {
            ChartLimits.CheckFileSize(path, "Recording");
            record = ReadRecording(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"Could not open the recording {path}: {e.Message}. The file may be damaged; the recorder is unchanged.");
            return;
        }
        recorder.SetPreview(record, fileName);
        toolbarHelper?.OpenAt(0);
    }

    /// <summary>A recording's text as a record that can be played: notes that cannot be are dropped with a warning.</summary>
    /// <exception cref="FormatException">the text is not a recording; the message says what is wrong.</exception>
    internal static LiteSongItem ReadRecording(string text, string path)
    {
        var record = LiteSongItem.FromJson(text);
        ChartLimits.WarnDropped(ChartLimits.DropUnplayable(record.notes), $"Recording {path}");
        return record;
    }

    private GameObject? AddRow(Template? template, string name)
    {
        if (template == null || container == null) return null;
        var row = template.Instantiate(container);
        row.name = name;
        row.transform.localScale = System.Numerics.Vector3.One;
        return row;
    }

    private static void SetFirstLabel(GameObject row, string text)
    {
        var label = row.GetComponentInChildren<Text>(true);
        if (label != null) label.text = text;
    }

    /// <summary>Removes every row under a list container (detached at once, destroyed at the end of the frame).</summary>
    internal static void ClearRows(Transform? parent)
    {
        if (parent == null) return;
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).gameObject;
            child.transform.SetParent(null, false);
            Destroy(child);
        }
    }

    /// <summary>Creates the folder when it does not exist.</summary>
    private static void EnsureFolder(string path)
    {
        if (Directory.Exists(path)) return;
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the folder {path}: {e.Message}");
        }
    }
}
