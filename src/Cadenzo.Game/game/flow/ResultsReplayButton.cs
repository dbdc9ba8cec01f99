using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// "Watch replay" on the results and on the game-over panel: shown only for a play that keeps a replay (none for the autoplay or
/// a watched replay), greyed until the worker has written the file, then it watches that file. The
/// watch behaves as one started from the replays list: Esc in it goes to the replays list, where
/// this play's replay is the newest row.
/// </summary>
public sealed class ResultsReplayButton : Component
{
    public Button? button;
    /// <summary>The level's root, where the replay side of the level is added after the flow is built.</summary>
    public GameObject? levelRoot;
    /// <summary>The button's caption: says so when the replay could not be written or watched.</summary>
    public Text? caption;

    /// <summary>The written replay file, once it exists.</summary>
    public string? path { get; private set; }

    public const string Caption = "Watch replay";
    public const string NotKept = "Replay not kept";
    public const string CannotWatch = "Cannot watch (see log)";

    private LevelReplay? replay;
    private bool resolved;

    protected override void Start()
    {
        button?.onClick.AddListener(Watch);
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Shows, greys or enables the button from the state of this play's replay.</summary>
    public void Refresh()
    {
        if (button == null) return;
        if (!resolved && levelRoot != null)
        {
            replay = levelRoot.GetComponent<LevelReplay>();
            resolved = true;
        }
        bool keeps = replay != null && replay.recorder != null;
        if (button.gameObject.activeSelf != keeps) button.gameObject.SetActive(keeps);
        if (!keeps || path != null) return;
        var write = replay!.replayWrite;
        if (write is { IsCompletedSuccessfully: true, Result: { } written } && File.Exists(written)) path = written;
        else if (write is { IsCompleted: true } && caption != null) caption.text = NotKept;
        button.interactable = path != null;
    }

    private void Watch()
    {
        if (path == null) return;
        if (!ReplayWatch.Start(path, out _) && caption != null) caption.text = CannotWatch;
    }
}
