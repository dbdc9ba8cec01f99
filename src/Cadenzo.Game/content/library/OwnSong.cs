using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// One of the player's song assets in my-songs, listed without its audio: the clip is decoded only
/// when the song's level is about to be played (<see cref="PrepareAudio"/> from the loading scene,
/// or <see cref="AcquireForLevel"/> when the level is built) and let go with <see cref="ReleaseAudio"/>
/// when the level is left, so a large library costs little memory at the menu.
/// </summary>
public sealed class OwnSong
{
    private SongAudioLoad? load;
    private SongItem? item;
    private int bpm;
    private bool roughChart;

    public OwnSong(string assetPath, SongItem song)
    {
        this.assetPath = Path.GetFullPath(assetPath);
        item = song;
        audioPath = SongAssetFile.AudioPathOf(song, this.assetPath);
        title = song.name;
        bpm = song.bpm;
        roughChart = song.roughChart;
        generatesChart = song.useGenetator && song.runtimeGenerate && song.generator != null;
    }

    /// <summary>A song listed from the library index: the asset itself is read only when <see cref="song"/> is first asked for.</summary>
    public OwnSong(Cadenzo.Library.IndexedSong indexed)
    {
        assetPath = indexed.assetPath;
        audioPath = indexed.audioPath;
        title = indexed.title;
        bpm = (int)Math.Round(indexed.tempoMax);
        roughChart = indexed.roughChart;
        generatesChart = indexed.generatesChart;
        this.indexed = indexed;
    }

    /// <summary>The asset changed on disk: the entry takes the new index row (its title stays the listed name) and reads the asset again when played.</summary>
    public void Reindex(Cadenzo.Library.IndexedSong row)
    {
        bpm = (int)Math.Round(row.tempoMax);
        roughChart = row.roughChart;
        generatesChart = row.generatesChart;
        indexed = row;
        if (load == null) item = null;
    }

    /// <summary>Full path of the song asset.</summary>
    public string assetPath { get; }
    /// <summary>Full path of the audio file the asset names, or null.</summary>
    public string? audioPath { get; }
    /// <summary>The song's title as listed.</summary>
    public string title { get; }
    /// <summary>The index row the song was listed from, or null when its asset was read for the list.</summary>
    public Cadenzo.Library.IndexedSong? indexed { get; private set; }

    /// <summary>The asset; its clip is set only while the audio is held. A song listed from the index
    /// reads its asset here, the first time; an asset that cannot be read any more gives an empty
    /// song of the listed title (logged), which the level then refuses with its reason.</summary>
    public SongItem song => item ??= ReadAsset();

    /// <summary>Whether the asset has been read (a song listed from the index reads it when first played).</summary>
    public bool assetRead => item != null;

    private SongItem ReadAsset()
    {
        if (SongAssetFile.TryLoad(assetPath, decodeAudio: false, out var read) && read != null)
        {
            if (string.IsNullOrWhiteSpace(read.name)) read.name = title;
            return read;
        }
        Log.Warning($"The song asset {assetPath} listed as \"{title}\" cannot be read any more; the library rescan drops it if it is gone.");
        return new SongItem { name = title, audioFile = null };
    }

    /// <summary>The line under the entry's name in the level list.</summary>
    public string description
    {
        get
        {
            if (generatedNoNotes) return "No notes were generated for this song; it needs a chart or looser generator settings.";
            // Without a steady beat the stored tempo is a stand-in, not worth showing.
            if (showsRoughChartNote) return RoughChartNote;
            return "My song  |  " + bpm.ToString(CultureInfo.InvariantCulture) + " bpm";
        }
    }

    /// <summary>What the entry of a song with a rough generated chart (<see cref="SongItem.roughChart"/>) says.</summary>
    public const string RoughChartNote = "No steady beat found: notes follow the loudest sounds";

    /// <summary>The entry says the generated chart is rough: the analysis found no steady beat in the song.</summary>
    public bool showsRoughChartNote => roughChart && generatesChart && !generatedNoNotes;

    /// <summary>The chart generated when the level was played had no notes (the entry says so).</summary>
    public bool generatedNoNotes { get; set; }

    /// <summary>Whether the chart comes from the generator on every play (its notes are known only then).</summary>
    public bool generatesChart { get; private set; }

    /// <summary>Whether decoded audio (or a running decode) is held.</summary>
    public bool holdsAudio => load != null;

    /// <summary>Starts decoding the audio in the background, or returns the decode already running or done.</summary>
    public SongAudioLoad PrepareAudio() => load ??= song.clip != null ? SongAudioLoad.Done(song.clip) : SongAudioLoad.Start(song, assetPath);

    /// <summary>The song with its clip for building its level: waits for a running decode or decodes now.</summary>
    public SongItem AcquireForLevel()
    {
        song.clip = PrepareAudio().Wait();
        return song;
    }

    /// <summary>Lets the decoded audio go; the next play decodes it again.</summary>
    public void ReleaseAudio()
    {
        if (load == null && item?.clip == null) return;
        load = null;
        if (item != null) item.clip = null;
        // A song listed from the index lets its asset go too; the next play reads it again.
        if (indexed != null) item = null;
        Log.Info($"Released the audio of \"{title}\".");
    }
}
