using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Plays a song and keeps the level's song clock. The audio starts on the DSP clock after
/// <see cref="delay"/>; every frame the position is derived from that clock (never summed from frame
/// times), pauses are taken out of it, and the track manager places the notes for it.
/// Position 0 is the moment the audio starts; it is negative during the delay.
/// </summary>
public class SongManager : Component
{
    public AudioSource? audioSource;
    public bool playOnAwake = true;
    public SongItem? defaultSong;
    /// <summary>Seconds between the start call and the start of the audio.</summary>
    public float delay;
    public bool looping;
    public bool autoTimeScalePause;
    public bool progressAsPercentage = true;
    public bool inverseProgressFill;
    public float secPerBeat;
    /// <summary>The song position in seconds.</summary>
    public float songPosition;
    public List<MidiNote>? currnetNotes;
    public FloatEvent onSongProgress = new();
    public FloatEvent onSongProgressFill = new();
    public StringEvent onSongProgressDisplay = new();
    public BindableEvent onSongStart = new();
    public BindableEvent onSongStartPlay = new();
    public BindableEvent onSongFinished = new();
    public bool songPaused;
    public SongItem? currentSongItem;
    public ComboSystem? comboSystem;
    public TrackManager? trackManager;
    /// <summary>One source per stem of the current song, beside <see cref="audioSource"/>; made when first needed.</summary>
    private readonly List<AudioSource> stemSources = new();
    private bool songHasStarted;
    private bool songStartEventInvoked;
    private double dspStartTime;
    private double dspPausedTime;
    private double accumulatedPauseTime;

    // Progress texts are cached per whole value so the every-frame display does not allocate.
    private readonly string?[] percentTexts = new string?[101];
    private readonly Dictionary<int, string> clockTexts = new();

    /// <summary>A song has been started and has not ended or been stopped.</summary>
    public bool SongHasStarted => songHasStarted;

    protected override void Awake()
    {
        trackManager = GetComponent<TrackManager>();
        comboSystem = GetComponent<ComboSystem>();
    }

    protected override void Start()
    {
        trackManager?.Init(this);
        if (playOnAwake && defaultSong != null) PlaySong(defaultSong, 0);
    }

    public void PlaySong()
    {
        if (defaultSong == null)
        {
            Log.Warning("Default song is not set!");
            return;
        }
        PlaySong(defaultSong, 0);
    }

    public void PlaySong(SongItem song, double specificStartTime)
    {
        if (song == null)
        {
            Log.Warning("PlaySong was given no song; nothing is played.");
            return;
        }
        if (song.bpm <= 0)
        {
            Log.Error($"Song \"{song.name}\" has a tempo of {song.bpm} bpm; a song needs a positive bpm to be played.");
            return;
        }
        dspPausedTime = 0;
        accumulatedPauseTime = 0;
        songPaused = false;
        currentSongItem = song;
        songHasStarted = true;
        songPosition = -1;
        if (audioSource != null) audioSource.clip = song.clip;
        currnetNotes = song.GetNotes();
        secPerBeat = 60f / song.bpm;
        dspStartTime = AudioSettings.dspTime;
        if (audioSource != null)
        {
            // One start time for the song and its stems, so they begin on the same audio frame.
            double startDsp = AudioSettings.dspTime + delay;
            audioSource.PlayScheduled(startDsp);
            audioSource.time = (float)specificStartTime;
            PlayStems(song, startDsp, (float)specificStartTime);
            dspStartTime -= specificStartTime;
        }
        trackManager?.SetupForNewSong();
        onSongStartPlay.Invoke();
    }

    public void PauseSong()
    {
        if (songPaused) return;
        songPaused = true;
        audioSource?.Pause();
        foreach (var stem in stemSources) stem.Pause();
        dspPausedTime = AudioSettings.dspTime;
    }

    public void ResumeSong()
    {
        if (!songHasStarted)
        {
            PlaySong();
            return;
        }
        if (!songPaused) return;
        songPaused = false;
        audioSource?.UnPause();
        foreach (var stem in stemSources) stem.UnPause();
        accumulatedPauseTime += AudioSettings.dspTime - dspPausedTime;
    }

    public void StopSong(bool dontInvokeEvent)
    {
        audioSource?.Stop();
        foreach (var stem in stemSources) stem.Stop();
        songHasStarted = false;
        songStartEventInvoked = false;
        if (!dontInvokeEvent) onSongFinished.Invoke();
        trackManager?.ClearAllTracks();
    }

    protected override void Update()
    {
        if (!songStartEventInvoked && songHasStarted && songPosition >= 0)
        {
            songStartEventInvoked = true;
            onSongStart.Invoke();
        }

        if (autoTimeScalePause && songHasStarted && songStartEventInvoked)
        {
            if (!songPaused && Time.timeScale == 0f) PauseSong();
            else if (songPaused && Time.timeScale == 1f) ResumeSong();
        }

        var clip = currentSongItem?.clip;
        if (!songPaused && songHasStarted)
        {
            songPosition = (float)(AudioSettings.dspTime - dspStartTime - delay - accumulatedPauseTime);
            trackManager?.UpdateTrack(songPosition, secPerBeat);
            onSongProgress.Invoke(songPosition);
            float length = clip?.length ?? 0f;
            float fill = length > 0 ? songPosition / length : 0f;
            if (inverseProgressFill) fill = 1 - fill;
            onSongProgressFill.Invoke(fill);
            if (songPosition >= 0) onSongProgressDisplay.Invoke(ProgressText(songPosition, length));
        }

        if (songHasStarted && clip != null && songPosition >= clip.length)
        {
            songHasStarted = false;
            songStartEventInvoked = false;
            foreach (var stem in stemSources) stem.Stop(); // a longer stem must not play on past the song
            onSongFinished.Invoke();
            trackManager?.ClearAllTracks();
            if (looping && currentSongItem != null) PlaySong(currentSongItem, 0);
        }
    }

    private void PlayStems(SongItem song, double startDsp, float startTime)
    {
        var clips = song.stemClips;
        while (stemSources.Count < clips.Count)
        {
            // On child objects, so lookups of the song's own source on its object still find that one.
            var holder = new GameObject("Stem " + stemSources.Count.ToString(CultureInfo.InvariantCulture));
            holder.transform.SetParent(audioSource!.transform, false);
            stemSources.Add(holder.AddComponent<AudioSource>());
        }
        for (int i = 0; i < stemSources.Count; i++)
        {
            var source = stemSources[i];
            source.clip = i < clips.Count ? clips[i] : null;
            if (source.clip == null) continue;
            source.volume = audioSource!.volume;
            source.PlayScheduled(startDsp);
            source.time = startTime;
        }
    }

    /// <summary>The progress text: "57%" of the clip, or the elapsed whole seconds as "mm:ss" within the hour.</summary>
    public string ProgressText(float position, float clipLength)
    {
        if (progressAsPercentage)
        {
            int percent = clipLength > 0 ? (int)(position / clipLength * 100f) : 0;
            if (percent >= 0 && percent < percentTexts.Length)
                return percentTexts[percent] ??= percent.ToString(CultureInfo.InvariantCulture) + "%";
            return percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
        int seconds = (int)position;
        int withinHour = ((seconds % 3600) + 3600) % 3600;
        if (!clockTexts.TryGetValue(withinHour, out var text))
        {
            text = (withinHour / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (withinHour % 60).ToString("00", CultureInfo.InvariantCulture);
            clockTexts[withinHour] = text;
        }
        return text;
    }
}
