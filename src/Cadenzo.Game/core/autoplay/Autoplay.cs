using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Plays a level perfectly through the input rig, exactly as a player's keys and fingers would
/// arrive: it presses each note's track at the note's time, holds long notes until their tail has
/// passed the line, and swipes by moving a finger in the note's direction. It reads only the chart
/// and the song position, never the judgement. Input fed in one frame is read by the next, so
/// each press is fed when the next frame's position is expected to be closest to the note's time.
/// </summary>
public partial class Autoplay : Component
{
    /// <summary>Seconds a long note is held beyond its tail, so the tail has surely passed the line.</summary>
    public const float HoldBeyondTailSeconds = 0.06f;
    /// <summary>Frames over which a swipe finger travels its distance.</summary>
    public const int SwipeFrames = 3;

    public SongManager? songManager;
    public AutoplayInput input = AutoplayInput.Keys;
    /// <summary>Turns the autoplay off without removing it; holds are released.</summary>
    public bool playing = true;

    private readonly TouchFeed fingers = new();
    private readonly List<AutoplayNote> plan = new();
    private List<MidiNote>? plannedChart;
    private int plannedSection;
    private int nextNote;
    private int nextFingerId = 1;
    private TrackState[] trackStates = Array.Empty<TrackState>();
    // Presses fed in one frame arrive in the next; if that frame finds the song paused they are
    // ignored, so they are taken back and played again after the pause.
    private int lastPressFrame = -1;
    private int firstNoteOfLastPress;

    /// <summary>What one track's press is doing.</summary>
    private struct TrackState
    {
        public bool keyHeld;
        /// <summary>Frame in which the key was last fed up: it cannot be fed down again in that frame.</summary>
        public int keyReleasedFrame;
        public int fingerId;
        public float releaseAt;
        public int swipeFramesDone;
        public SwipeDirection swipeDirection;
        public float swipePixels;
        public Vector2 fingerStart;
        public bool swiping;
    }

    /// <summary>The chart as planned for the current song, in time order.</summary>
    public IReadOnlyList<AutoplayNote> Plan => plan;

    /// <summary>Adds an autoplay for this song manager's level, on its own object.</summary>
    public static Autoplay Attach(SongManager songManager, AutoplayInput input = AutoplayInput.Keys)
    {
        var go = new GameObject("Autoplay");
        var autoplay = go.AddComponent<Autoplay>();
        autoplay.songManager = songManager;
        autoplay.input = input;
        return autoplay;
    }

    protected override void Start()
    {
        songManager ??= GameObject.FindObjectOfType<SongManager>();
    }

    protected override void OnDisable() => ReleaseEverything();

    protected override void Update()
    {
        var song = songManager;
        if (song == null || song.trackManager == null) return;
        if (!playing)
        {
            ReleaseEverything();
            fingers.Feed(Time.unscaledDeltaTime);
            return;
        }
        // A new chart, or a section loop's new pass (song time went back): plan again.
        if (!ReferenceEquals(song.currnetNotes, plannedChart) || plannedSection != song.sectionSerial) Replan(song);

        if (song.songPaused && lastPressFrame == Time.frameCount - 1) TakeBackLastPresses();
        if (!song.SongHasStarted || song.songPaused)
        {
            // Fingers stay where they are while the song stands still; keys stay as they are.
            fingers.Feed(Time.unscaledDeltaTime);
            return;
        }

        float realFrame = MathF.Max(Time.unscaledDeltaTime, 1f / 240f);
        // One frame in song time: at a practice rate the song moves rate × the frame's seconds.
        float frame = realFrame * song.EffectivePlaybackRate;
        // The position the next frame will read: presses fed now arrive then.
        float nextPosition = song.songPosition + frame;
        AdvanceHolds(song.songPosition);
        int firstPressed = nextNote;
        while (nextNote < plan.Count && plan[nextNote].time <= nextPosition + frame * 0.5f)
        {
            var note = plan[nextNote];
            if (!TryPress(note)) break;
            nextNote++;
        }
        if (nextNote > firstPressed)
        {
            lastPressFrame = Time.frameCount;
            firstNoteOfLastPress = firstPressed;
        }
        fingers.Feed(realFrame);
    }
}
