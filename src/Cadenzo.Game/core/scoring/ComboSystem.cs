using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The single entry point of hits and misses: forwards them to the stats system, resets the combo on
/// a miss and drives the combo counter (its text and whether it is shown). The lanes hand in each
/// frame's judgements through <see cref="Queue"/>; once every lane's LateUpdate has run they are
/// applied in song-time order (<see cref="ApplyQueued"/>), so the combo, the stamina fed by the
/// visibility event and the moment it runs out depend on the judgements alone, never on where frame
/// boundaries fell.
/// </summary>
public class ComboSystem : Component
{
    public bool isShowing;
    public StringEvent onComboUpdate = new();
    public BoolEvent onVisibilityChange = new();
    public StatsSystem? statsSystem;
    /// <summary>Raised once a frame's judgements have been applied (for figures that poll the stats).</summary>
    public BindableEvent onJudgementsApplied = new();

    private readonly JudgementQueue queued = new();
    private Action? applyHook;
    private bool applying;
    private bool discard;

    /// <summary>The song time of the judgement applied last (NaN before the first): a game over names
    /// the judgement that emptied the bar by it.</summary>
    public double judgedSongTime { get; private set; } = double.NaN;

    /// <summary>Judgements waiting for the end of the frame.</summary>
    public int queuedCount => queued.Count;

    protected override void Awake() => statsSystem = GetComponent<StatsSystem>();

    protected override void Start() => UpdateComboDisplay();

    protected override void OnEnable()
    {
        applyHook ??= ApplyQueued;
        FrameLoop.AfterLateUpdateStage += applyHook;
    }

    protected override void OnDisable()
    {
        FrameLoop.AfterLateUpdateStage -= applyHook;
        queued.Clear();
    }

    /// <summary>Holds a judgement of this frame until the frame's are applied in song-time order.</summary>
    public void Queue(in Judgement judgement) => queued.Add(judgement);

    /// <summary>Applies the frame's judgements, earliest song time first (run after every LateUpdate,
    /// and by whatever must see them counted before it moves song time, such as a section loop's jump).</summary>
    public void ApplyQueued()
    {
        if (applying || queued.Count == 0) return;
        applying = true;
        try
        {
            for (int i = 0; i < queued.Count && !discard; i++)
            {
                var j = queued[i];
                judgedSongTime = j.songTime;
                if (!j.isHit)
                {
                    BreakCombo();
                    continue;
                }
                AddCombo(1, j.deltaDiff, j.score);
                statsSystem?.hitErrors.Add(j.heardErrorSeconds, j.noteTime);
                if (j.note != null) j.trackManager?.onNoteTriggered.Invoke(j.note);
            }
        }
        finally
        {
            queued.Clear();
            discard = false;
            applying = false;
        }
        onJudgementsApplied.Invoke();
    }

    /// <summary>Drops the judgements not applied yet: the level ended (game over) at the one being applied.</summary>
    public void DiscardQueued()
    {
        if (applying) discard = true;
        else queued.Clear();
    }

    public void AddCombo(int addCombo, float deltaDiff, int score)
    {
        statsSystem?.AddCombo(addCombo, deltaDiff, score);
        if (!isShowing)
        {
            isShowing = true;
            onVisibilityChange.Invoke(true);
        }
        UpdateComboDisplay();
    }

    public void BreakCombo()
    {
        if (statsSystem != null)
        {
            statsSystem.AddMissed(1);
            statsSystem.combo = 0;
        }
        isShowing = false;
        onVisibilityChange.Invoke(false);
    }

    public void UpdateComboDisplay() => onComboUpdate.Invoke(DecimalText.Of(statsSystem?.combo ?? 0));
}
