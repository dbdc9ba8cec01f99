using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>How a level scene is built: lanes, timing, input names and what stands beside the core.</summary>
public sealed class LevelOptions
{
    public const int MaxTracks = SongItem.maxTrackNumberForMapping;

    /// <summary>Number of lanes, 1 to 8 (values outside are clamped).</summary>
    public int trackCount = 4;
    /// <summary>Track units (world units here) that notes travel per beat.</summary>
    public float beatSize = 2f;
    /// <summary>Which way notes travel and where the hit line stands: the <see cref="modifiers"/>' <see cref="Modifiers.Geometry"/> in a play.</summary>
    public PlayfieldGeometry playfield = PlayfieldGeometry.Default;
    /// <summary>The play's modifiers: lane order and lane cover here; its scroll direction and hit line are <see cref="playfield"/>'s.</summary>
    public Modifiers modifiers = Modifiers.None;
    /// <summary>Seconds between the start of the level and the start of the song's audio.</summary>
    public float delaySeconds = 1f;
    public bool playOnAwake = true;
    public bool useNotePool = true;
    public SyncMode syncMode = SyncMode.Track;
    /// <summary>Objects made in advance per note type.</summary>
    public int poolSizePerType = 12;
    /// <summary>The hit-window table every reader of the level judges and draws with.</summary>
    public HitWindowTable hitWindows = HitWindowPresets.Standard;
    /// <summary>The colours of judgements, hit-window bands and notes; it recolours <see cref="hitWindows"/>.</summary>
    public ColorPalette palette = ColorPalettes.Standard;
    /// <summary>Points of one note before its hit level's share.</summary>
    public int noteScore = 100;
    /// <summary>Swipe distance in world units.</summary>
    public float swipeThreshold = 0.6f;
    /// <summary>Rig key names of the tracks; "Track0".."Track7" by default (the desktop binds D F J K to the first four).</summary>
    public string[]? keyNames;
    public KeyCode upKey = KeyCode.UpArrow;
    public KeyCode downKey = KeyCode.DownArrow;
    public KeyCode leftKey = KeyCode.LeftArrow;
    public KeyCode rightKey = KeyCode.RightArrow;
    /// <summary>Build the score, combo, hit level and progress labels.</summary>
    public bool withHud = true;
    /// <summary>Attach an <see cref="Autoplay"/> that plays the level perfectly.</summary>
    public bool autoplay;
    public AutoplayInput autoplayInput = AutoplayInput.Keys;
    /// <summary>Practice playback rate, 0.5 to 2 (1 = as recorded); the audio is time-stretched or resampled
    /// (<see cref="keepPitch"/>) and the chart follows.</summary>
    public float playbackRate = 1f;
    /// <summary>Whether a rate other than 1 keeps the song's pitch (time-stretched) rather than resampling it.</summary>
    public bool keepPitch = true;
    /// <summary>Whether a section loop raises the rate a step after each pass without a miss.</summary>
    public bool loopRateStep;
    /// <summary>Whether the level has a section loop (a recording takes the song straight through: none).</summary>
    public bool sectionLoop = true;
    /// <summary>Practice start point: the song second the level starts from; earlier notes are left out.</summary>
    public float startSeconds;
    /// <summary>The stored-settings key of the player's own offset for this chart (<see cref="PlayerSongOffsets"/>); null: none (a recording, a test level).</summary>
    public string? songOffsetKey;

    public int ClampedTrackCount => Math.Clamp(trackCount, 1, MaxTracks);

    public static string DefaultKeyName(int trackIndex) => "Track" + trackIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string KeyName(int trackIndex) =>
        keyNames != null && trackIndex < keyNames.Length && !string.IsNullOrEmpty(keyNames[trackIndex]) ? keyNames[trackIndex] : DefaultKeyName(trackIndex);
}
