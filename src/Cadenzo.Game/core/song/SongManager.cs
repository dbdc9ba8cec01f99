using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Plays a song and keeps the level's song clock (<see cref="clock"/>). The audio starts on the DSP
/// clock after <see cref="delay"/>; every frame the position is the song time at the instant the
/// frame's input was taken (never summed from frame times), with pauses, the output's latency and the
/// audio offsets taken out, and the track manager places the notes for it plus the visual offset.
/// Presses are judged at <see cref="SongTimeAt"/> their own instant. Position 0 is the moment the
/// audio's first frame is heard; it is negative during the delay.
/// </summary>
public class SongManager : Component
{
    public AudioSource? audioSource;
    public bool playOnAwake = true;
    public SongItem? defaultSong;
    /// <summary>Seconds between the start call and the start of the audio.</summary>
    public float delay;
    public bool looping;
    /// <summary>Playback rate for practice, 0.5 to 2 (1 = as recorded): the audio and its stems are
    /// time-stretched (<see cref="keepPitch"/>) or resampled (the pitch follows), and song time runs this
    /// many seconds per second heard.</summary>
    public float playbackRate = 1f;
    /// <summary>Whether a rate other than 1 keeps the pitch. The stretcher's output at a DSP time is the
    /// clip at rate × the time since the start, with no delay of its own, so the song clock is the same
    /// either way.</summary>
    public bool keepPitch;
    /// <summary>Song second where <see cref="PlaySong()"/> starts (a practice start point); notes before
    /// it are left out of the play.</summary>
    public float startTime;
    /// <summary>The stored-settings key of the player's own offset for this chart (<see cref="PlayerSongOffsets"/>), added
    /// to the asset's `offset` at each start; null: none.</summary>
    public string? songOffsetKey;
    public const float MinPlaybackRate = 0.5f;
    public const float MaxPlaybackRate = 2f;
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
    /// <summary>Song time at any instant: DSP mapping, start, pauses, latency and offsets.</summary>
    public readonly SongClock clock = new();
    private readonly OutputSettleWait settleWaiter = new();
    /// <summary>The visual offset in seconds of the player's time, applied to drawing only (read when a
    /// song starts); at a practice rate it is that many song seconds × the rate.</summary>
    public float visualOffsetSeconds;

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
        if (playOnAwake && defaultSong != null) PlaySong(defaultSong, startTime);
    }

    public void PlaySong()
    {
        if (defaultSong == null)
        {
            Log.Warning("Default song is not set!");
            return;
        }
        PlaySong(defaultSong, startTime);
    }

    /// <summary>The song second the current play started from; notes before it are not played. Negative
    /// when the play starts early for notes before the audio's start (<see cref="ChartTimes.LeadInSeconds"/>).</summary>
    public double PlayStartTime { get; private set; }

    /// <summary>The end of the section in play, in song seconds: notes at or after it are left out (a
    /// section loop); +∞ for the rest of the song.</summary>
    public double PlayEndTime { get; private set; } = double.PositiveInfinity;

    /// <summary>Counts the sections set up (<see cref="PlaySection"/>, <see cref="OpenSection"/>): a reader
    /// that planned on the notes in play plans again when it changes.</summary>
    public int sectionSerial { get; private set; }

    /// <summary>The song second the audio starts playing from (<see cref="onSongStart"/> is raised there).</summary>
    private double audioStartPosition;
    /// <summary>The DSP time the song's audio is scheduled to start at, and the song time it starts from
    /// (kept so a start held back for the sound clock to settle can be moved).</summary>
    private double scheduledStartDsp;
    private float scheduledStartTime;

    /// <summary>The playback rate in use, <see cref="playbackRate"/> kept within 0.5–2 (1 when not a number).</summary>
    public float EffectivePlaybackRate => float.IsFinite(playbackRate) ? Math.Clamp(playbackRate, MinPlaybackRate, MaxPlaybackRate) : 1f;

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
        float clipLength = song.clip?.length ?? 0f;
        if (!double.IsFinite(specificStartTime) || specificStartTime < 0) specificStartTime = 0;
        if (clipLength > 0 && specificStartTime >= clipLength)
        {
            Log.Warning(FormattableString.Invariant($"The start point {specificStartTime:0.##} s is past the end of \"{song.name}\" ({clipLength:0.##} s); it plays from the beginning."));
            specificStartTime = 0;
        }
        float rate = EffectivePlaybackRate;
        songPaused = false;
        currentSongItem = song;
        songHasStarted = true;
        songPosition = -1;
        if (audioSource != null) audioSource.clip = song.clip;
        currnetNotes = song.GetNotes();
        secPerBeat = 60f / song.bpm;
        // The chart's own offset: the asset's (the author's) plus the player's for this chart.
        float playerSongMs = songOffsetKey != null ? PlayerSongOffsets.Get(songOffsetKey) : 0f;
        double songOffset = ((float.IsFinite(song.offset) ? song.offset : 0f) + playerSongMs) / 1000.0;
        // A play from the beginning starts early, in silence, for notes due before the audio's first
        // frame (charted within the lead-in, or moved there by the song's offset): the audio then
        // starts that much later, at its own time 0.
        bool fromBeginning = audioSource == null || specificStartTime <= 0;
        double leadIn = fromBeginning ? Math.Max(0, -(ChartTimes.EarliestStart(currnetNotes) + songOffset)) : 0;
        // A sound device opened only just now is waited for (bounded), so the song starts on a settled clock.
        double settleWait = settleWaiter.Begin($"Song \"{song.name}\"", clock);
        // One read of the clock places both the audio's start and the song clock's zero.
        double now = AudioSettings.dspTime;
        double startDsp = now + delay + settleWait + leadIn / rate;
        scheduledStartDsp = startDsp;
        scheduledStartTime = (float)specificStartTime;
        if (audioSource != null)
        {
            // One start time for the song and its stems, so they begin on the same audio frame; the
            // position is set before the start, so nothing is sought once playing.
            audioSource.Stop();
            audioSource.time = (float)specificStartTime;
            audioSource.pitch = rate;
            audioSource.keepPitch = keepPitch;
            audioSource.PlayScheduled(startDsp);
            PlayStems(song, startDsp, (float)specificStartTime, rate);
        }
        clock.offsetSeconds = PlayerOffsets.audioMilliseconds / 1000.0;
        clock.songOffsetSeconds = songOffset;
        // Taken once here (or once the clock settles, before the audio is heard) and held for the whole
        // song, so the time line never jumps mid-song.
        Log.Info(FormattableString.Invariant(
            $"Song \"{song.name}\" starts: output latency {clock.latencySeconds * 1000:0.0} ms (device period {AudioSettings.outputPeriod * 1000:0.0} ms, longest recent gap {AudioSettings.outputLongestRecentGap * 1000:0.0} ms), audio offset {clock.offsetSeconds * 1000:0.0} ms, song offset {clock.songOffsetSeconds * 1000:0.0} ms, lead-in {leadIn * 1000:0} ms."));
        visualOffsetSeconds = PlayerOffsets.visualMilliseconds / 1000f;
        // Without an audio player there is nothing to start part-way: the clock starts at the beginning.
        // From the beginning, the play starts at the song time heard at the audio's start, less the
        // lead-in; the clock's zero stays the audio's first frame.
        double audioStart = audioSource != null ? specificStartTime : 0;
        audioStartPosition = audioStart;
        PlayStartTime = fromBeginning ? Math.Min(audioStart, audioStart - songOffset - leadIn) : audioStart;
        PlayEndTime = double.PositiveInfinity;
        clock.Start(startDsp, audioStart, rate);
        trackManager?.SetupForNewSong();
        PrepareTexts(clipLength, currnetNotes.Count);
        onSongStartPlay.Invoke();
    }

    /// <summary>How far ahead of the DSP clock a section's jump is asked for, so that the output has not
    /// yet rendered the frame it fades out from (it renders up to about a buffer ahead).</summary>
    public const double SectionSeekAheadSeconds = 0.05;

    /// <summary>
    /// Plays a section of the playing song again (a section loop's pass): the audio fades out and moves
    /// to <paramref name="fromTime"/> (the lead-in before the section) at <paramref name="rate"/>, the
    /// clock follows it exactly (it starts where the new place is heard), and the notes from
    /// <paramref name="sectionStart"/> up to <paramref name="sectionEnd"/> are set up afresh to be judged
    /// again; the others are left out. Counts, score and stamina go on. Nothing happens unless a song
    /// plays (not paused).
    /// </summary>
    public void PlaySection(double fromTime, double sectionStart, double sectionEnd, float rate)
    {
        if (!songHasStarted || songPaused || currentSongItem == null) return;
        playbackRate = rate;
        float r = EffectivePlaybackRate;
        fromTime = Math.Max(0, fromTime);
        double at = AudioSettings.dspTime + SectionSeekAheadSeconds;
        double heard = at;
        if (audioSource != null)
        {
            heard = audioSource.FadeSeekAt(at, (float)fromTime, r);
            foreach (var stem in stemSources) if (stem.clip != null) stem.FadeSeekAt(at, (float)fromTime, r);
        }
        else heard = at + AudioSource.SeekFadeSeconds;
        // The clock's zero stays the audio's own time: the new place is heard at `heard` (plus the latency and offsets).
        clock.Start(heard, audioSource != null ? fromTime : 0, r);
        songPosition = (float)clock.PositionAt(InputRig.frameTimestamp);
        PlayStartTime = sectionStart;
        PlayEndTime = sectionEnd;
        sectionSerial++;
        if (currnetNotes != null) foreach (var note in currnetNotes) note.created = false;
        trackManager?.ClearAllTracks();
        trackManager?.SetupForNewSong();
    }

    /// <summary>Ends a section's bound: the notes from song time <paramref name="from"/> on are set up
    /// again and the rest of the song plays on (a section loop cleared). The song is not moved.</summary>
    public void OpenSection(double from)
    {
        if (!songHasStarted || currentSongItem == null) return;
        PlayStartTime = from;
        PlayEndTime = double.PositiveInfinity;
        sectionSerial++;
        if (currnetNotes != null) foreach (var note in currnetNotes) note.created = false;
        trackManager?.ClearAllTracks();
        trackManager?.SetupForNewSong();
    }

    public void PauseSong()
    {
        if (songPaused) return;
        songPaused = true;
        double at = AudioSettings.dspTime;
        audioSource?.PauseAt(at);
        foreach (var stem in stemSources) stem.PauseAt(at);
        clock.Pause(at);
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
        double at = AudioSettings.dspTime;
        audioSource?.UnPauseAt(at);
        foreach (var stem in stemSources) stem.UnPauseAt(at);
        clock.Resume(at);
    }

    public void StopSong(bool dontInvokeEvent)
    {
        audioSource?.Stop();
        foreach (var stem in stemSources) stem.Stop();
        clock.Stop();
        songHasStarted = false;
        songStartEventInvoked = false;
        // What this frame judged so far counts before the end is reported.
        if (!dontInvokeEvent) { comboSystem?.ApplyQueued(); onSongFinished.Invoke(); }
        trackManager?.ClearAllTracks();
    }

    protected override void Update()
    {
        if (!songStartEventInvoked && songHasStarted && songPosition >= audioStartPosition)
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
            double later = settleWaiter.Update(clock, scheduledStartDsp - AudioSettings.dspTime);
            if (later > 0) HoldStart(later);
            songPosition = (float)clock.PositionAt(InputRig.frameTimestamp);
            trackManager?.UpdateTrack(songPosition + (float)(visualOffsetSeconds * clock.rate), secPerBeat);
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
            comboSystem?.ApplyQueued();
            onSongFinished.Invoke();
            trackManager?.ClearAllTracks();
            if (looping && currentSongItem != null) PlaySong(currentSongItem, 0);
        }
    }

    /// <summary>Moves the song's start (its audio, stems and clock together) <paramref name="seconds"/>
    /// later, before its audio has begun: the sound clock is still settling.</summary>
    private void HoldStart(double seconds)
    {
        scheduledStartDsp += seconds;
        if (audioSource != null && currentSongItem != null)
        {
            audioSource.Stop();
            audioSource.time = scheduledStartTime;
            audioSource.PlayScheduled(scheduledStartDsp);
            PlayStems(currentSongItem, scheduledStartDsp, scheduledStartTime, (float)clock.rate);
        }
        clock.Start(scheduledStartDsp, audioStartPosition, clock.rate);
    }

    private void PlayStems(SongItem song, double startDsp, float startTime, float rate)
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
            source.Stop();
            source.time = startTime;
            source.pitch = rate;
            source.keepPitch = keepPitch;
            source.PlayScheduled(startDsp);
        }
    }

    /// <summary>The song time at an instant (ticks of <see cref="EngineClock"/>, such as a key press's
    /// time): where the song stood when it happened. Before a song starts, and while paused, the
    /// position of the frame.</summary>
    public double SongTimeAt(long ticks) => songHasStarted && !songPaused ? clock.PositionAt(ticks) : songPosition;

    /// <summary>
    /// Makes, before the song plays, the texts its frames will show: the progress (each percentage, or
    /// each second of the song's clock), the counts up to its note count (combo, hits, misses) and
    /// every score it can reach (each hit adds a level's share of a note's score), so that playing
    /// makes no strings.
    /// </summary>
    private void PrepareTexts(float clipLength, int noteCount)
    {
        if (progressAsPercentage) for (int percent = 0; percent < percentTexts.Length; percent++) PercentText(percent);
        else for (int second = 0; second <= Math.Min(3599, (int)clipLength); second++) ProgressText(second, clipLength);
        var stats = comboSystem?.statsSystem;
        if (stats == null) return;
        // Counts and the score go on from where they stand when the song is played again in the same level (a loop).
        int counted = Math.Max(stats.maxCombo, stats.missed);
        foreach (var level in stats.levels.values) counted = Math.Max(counted, level.count);
        for (int i = 0; i <= counted + noteCount; i++) DecimalText.Of(i);
        var pooled = trackManager?.PooledNotes;
        if (pooled == null) return;
        int step = 0, most = 0;
        var scores = new HashSet<int>();
        foreach (var note in pooled) if (note.IsAlive()) scores.Add(note.score);
        foreach (int noteScore in scores)
            foreach (var level in stats.levels.values)
            {
                int add = (int)(level.scorePrecentage * noteScore);
                if (add <= 0) continue;
                step = (int)System.Numerics.BigInteger.GreatestCommonDivisor(step, add);
                most = Math.Max(most, add);
            }
        DecimalText.Prepare(stats.score, step, stats.score + (long)most * noteCount);
    }

    /// <summary>The progress text: "57%" of the clip, or the elapsed whole seconds as "mm:ss" within the hour.</summary>
    public string ProgressText(float position, float clipLength)
    {
        if (progressAsPercentage)
        {
            int percent = clipLength > 0 ? (int)(position / clipLength * 100f) : 0;
            return PercentText(percent);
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

    /// <summary>"57%": made once for each percentage from 0 to 100.</summary>
    private string PercentText(int percent)
    {
        if (percent >= 0 && percent < percentTexts.Length)
            return percentTexts[percent] ??= percent.ToString(CultureInfo.InvariantCulture) + "%";
        return percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
