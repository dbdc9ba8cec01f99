using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// A section loop for practice, on the level's root: [ sets A and ] sets B at the song time of the
/// frame (during play or paused; the pause panel's buttons do the same), \ clears the loop. Once both
/// marks stand, the song jumps back when the section is over (the last note's window in it has
/// closed, so every note before B is judged to the end) to a lead-in before A
/// (<see cref="LeadInSeconds"/> or two beats, whichever is longer): the audio fades over to it, the
/// notes in [A, B) are armed afresh and judged again, the others are left out. With
/// <see cref="rateStep"/> each pass without a miss raises the rate 0.05×, up to 1.00× (or the starting
/// rate when that is faster). A play with a loop is practice: its score is never stored as a best.
/// <para>The marks and the jumps go into the replay; a watched replay takes its marks from there and
/// ignores the keys.</para>
/// </summary>
public sealed class SectionLoop : Component
{
    public const KeyCode SetAKey = KeyCode.LeftBracket, SetBKey = KeyCode.RightBracket, ClearKey = KeyCode.Backslash;
    /// <summary>Song seconds of lead-in before A, at the least.</summary>
    public const double LeadInSeconds = 1.5;
    public const int LeadInBeats = 2;
    public const float RateStep = 0.05f;

    public SongManager? song;
    public StatsSystem? stats;
    /// <summary>Raise the rate a step after each pass without a miss.</summary>
    public bool rateStep;
    /// <summary>Set when the level is built: a watched replay's events, or null to take the keys.</summary>
    public ReplayPlayback? playback;
    /// <summary>Where marks and jumps are recorded, or null.</summary>
    public PlayRecorder? recorder;

    private KeyboardInputHandler? keyboard;
    private LoopMarks marks;
    private double sectionEnd;
    private float rateCap = 1f;
    private bool inPass;
    private int missedAtPassStart;
    private int notesInSection;

    /// <summary>Raised when the marks change (set, swapped, cleared), a mark is refused or a pass begins.</summary>
    public BindableEvent onChanged = new();

    public LoopMarks Marks => marks;
    /// <summary>Passes played from the lead-in (jumps made).</summary>
    public int passes { get; private set; }
    /// <summary>Why the last mark was refused, or null.</summary>
    public string? message { get; private set; }
    /// <summary>The song time at which the song jumps back, once both marks stand.</summary>
    public double JumpAt => marks.IsSet ? sectionEnd + (stats?.windows.ReachMilliseconds ?? 180f) / 1000.0 * (song?.clock.rate ?? 1) : double.PositiveInfinity;

    /// <summary>The keys' hint for panels: "[ sets A   ] sets B   \ clears the loop".</summary>
    public static string KeysHint => "[ sets A   ] sets B   \\ clears the loop";

    protected override void Awake()
    {
        song ??= GetComponent<SongManager>();
        stats ??= GetComponent<StatsSystem>();
        keyboard = GetComponent<KeyboardInputHandler>();
    }

    protected override void Start() => rateCap = Math.Max(1f, song?.EffectivePlaybackRate ?? 1f);

    public void SetA() => SetMark(false, song?.songPosition ?? 0);
    public void SetB() => SetMark(true, song?.songPosition ?? 0);

    /// <summary>Sets a mark at song time <paramref name="time"/> (the keys and buttons use the frame's song time).</summary>
    public void SetMark(bool isB, double time)
    {
        if (song == null || !song.SongHasStarted) return;
        message = marks.Set(isB, time);
        if (message != null)
        {
            Log.Info("Section loop: " + message);
            onChanged.Invoke();
            return;
        }
        recorder?.Add(time, InputRig.frameTimestamp, isB ? ReplayEventKind.LoopSetB : ReplayEventKind.LoopSetA, 0);
        BecomePractice();
        if (marks.IsSet) MeasureSection();
        onChanged.Invoke();
    }

    public void Clear() => ClearAt(song?.songPosition ?? 0);

    /// <summary>Clears the marks; the notes from song time <paramref name="time"/> on come back into play
    /// (a replay clears at the time recorded, not at the frame that reaches it).</summary>
    public void ClearAt(double time)
    {
        if (!marks.a.HasValue && !marks.b.HasValue) return;
        bool wasSet = marks.IsSet;
        marks.Clear();
        message = null;
        inPass = false;
        recorder?.Add(time, InputRig.frameTimestamp, ReplayEventKind.LoopClear, 0);
        // The rest of the song comes back from where it stands.
        if (wasSet && song != null && double.IsFinite(song.PlayEndTime)) song.OpenSection(time);
        onChanged.Invoke();
    }

    protected override void Update()
    {
        if (song == null || !song.SongHasStarted) return;
        if (playback != null)
        {
            while (playback.TryNextLoopMark(song.songPosition, out var e))
            {
                if (e.kind == ReplayEventKind.LoopClear) ClearAt(e.songTime);
                else SetMark(e.kind == ReplayEventKind.LoopSetB, e.songTime);
            }
        }
        else if (ModalInput.IsWithinOwner(this))
        {
            if (Pressed(SetAKey)) SetA();
            if (Pressed(SetBKey)) SetB();
            if (Pressed(ClearKey)) Clear();
        }
        if (!song.songPaused && song.songPosition >= JumpAt) Jump();
    }

    /// <summary>A loop key pressed this frame, unless the player has bound it to a lane (the lane keeps it).</summary>
    private bool Pressed(KeyCode key)
    {
        if (!InputRig.GetKeyDown(key)) return false;
        var lanes = keyboard?.keyMapping;
        if (lanes != null)
            for (int i = 0; i < lanes.Count; i++)
                if (Array.IndexOf(InputRig.GetBindings(lanes[i]), key) >= 0) return false;
        return true;
    }

    private void Jump()
    {
        if (song == null || marks.a is not double a || marks.b is not double b) return;
        // The section's judgements count (and the clean check sees them) before song time starts again.
        song.comboSystem?.ApplyQueued();
        float rate = (float)song.clock.rate;
        bool clean = inPass && notesInSection > 0 && stats != null && stats.missed == missedAtPassStart;
        if (rateStep && clean && rate < rateCap)
            rate = Math.Min(rateCap, MathF.Round((rate + RateStep) / RateStep) * RateStep);
        recorder?.Add(song.songPosition, InputRig.frameTimestamp, ReplayEventKind.LoopJump, 0);
        double leadIn = Math.Max(LeadInSeconds, LeadInBeats * song.secPerBeat);
        song.PlaySection(a - leadIn, a, b, rate);
        playback?.NextPass();
        passes++;
        inPass = true;
        missedAtPassStart = stats?.missed ?? 0;
        onChanged.Invoke();
        Log.Info(FormattableString.Invariant($"Section loop: pass {passes} from {a:0.00} s to {b:0.00} s at {song.EffectivePlaybackRate:0.00}×{(clean ? " after a clean pass" : "")}."));
    }

    /// <summary>The section's end for the jump: B, or the end of the last long note starting before it.</summary>
    private void MeasureSection()
    {
        double a = marks.a!.Value, b = marks.b!.Value;
        sectionEnd = b;
        notesInSection = 0;
        if (song?.currnetNotes == null) return;
        foreach (var note in song.currnetNotes)
        {
            if (note.time < a || note.time >= b) continue;
            notesInSection++;
            sectionEnd = Math.Max(sectionEnd, note.time + Math.Max(0, note.noteLength));
        }
    }

    /// <summary>A looped play is practice: from now on no best is stored, and a best this play has
    /// already stored is put back to what it was before the play.</summary>
    private void BecomePractice()
    {
        if (stats == null || !stats.storeBestScore) return;
        stats.storeBestScore = false;
        if (stats.highscore > stats.bestBeforePlay) StoredSettings.SetInt(stats.ScoreKey, stats.bestBeforePlay);
    }
}
