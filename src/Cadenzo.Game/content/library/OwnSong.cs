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

    public OwnSong(string assetPath, SongItem song)
    {
        this.assetPath = Path.GetFullPath(assetPath);
        this.song = song;
        audioPath = SongAssetFile.AudioPathOf(song, this.assetPath);
    }

    /// <summary>Full path of the song asset.</summary>
    public string assetPath { get; }
    /// <summary>Full path of the audio file the asset names, or null.</summary>
    public string? audioPath { get; }
    /// <summary>The asset; its clip is set only while the audio is held.</summary>
    public SongItem song { get; }

    /// <summary>The line under the entry's name in the level list.</summary>
    public string description
    {
        get
        {
            if (generatedNoNotes) return "No notes were generated for this song; it needs a chart or looser generator settings.";
            // Without a steady beat the stored tempo is a stand-in, not worth showing.
            if (showsRoughChartNote) return RoughChartNote;
            return "My song  |  " + song.bpm.ToString(CultureInfo.InvariantCulture) + " bpm";
        }
    }

    /// <summary>What the entry of a song with a rough generated chart (<see cref="SongItem.roughChart"/>) says.</summary>
    public const string RoughChartNote = "No steady beat found: notes follow the loudest sounds";

    /// <summary>The entry says the generated chart is rough: the analysis found no steady beat in the song.</summary>
    public bool showsRoughChartNote => song.roughChart && generatesChart && !generatedNoNotes;

    /// <summary>The chart generated when the level was played had no notes (the entry says so).</summary>
    public bool generatedNoNotes { get; set; }

    /// <summary>Whether the chart comes from the generator on every play (its notes are known only then).</summary>
    public bool generatesChart => song.useGenetator && song.runtimeGenerate && song.generator != null;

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
        if (load == null && song.clip == null) return;
        load = null;
        song.clip = null;
        Log.Info($"Released the audio of \"{song.name}\".");
    }
}
