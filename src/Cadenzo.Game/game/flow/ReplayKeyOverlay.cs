using System.Numerics;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// While a replay is watched: a row of small key boxes, one per lane with the key it was played
/// with, lit while the replay holds that lane's key, under a "REPLAY" tag near the top of the screen.
/// The boxes are made once; a frame only sets their colours.
/// </summary>
public class ReplayKeyOverlay : Component
{
    public static readonly Color Idle = new(0.13f, 0.15f, 0.26f, 0.85f);
    public static readonly Color Lit = FlowUi.Accent;
    private const float BoxSize = 64f, Gap = 10f;

    public Image[] boxes = [];
    public Text[] labels = [];
    private LevelReplay? replay;

    protected override void Update()
    {
        replay ??= GameObject.FindObjectOfType<LevelReplay>();
        var playback = replay?.playback;
        if (playback == null) return;
        for (int i = 0; i < boxes.Length; i++)
        {
            bool held = playback.LaneHeld(i);
            var c = held ? Lit : Idle;
            if (boxes[i].color != c) boxes[i].color = c;
            var t = held ? FlowUi.Background : FlowUi.TextColor;
            if (labels[i].color != t) labels[i].color = t;
        }
    }

    public static ReplayKeyOverlay Create(Transform parent, LevelScene level)
    {
        int lanes = level.options.ClampedTrackCount;
        float width = lanes * BoxSize + (lanes - 1) * Gap;
        var root = FlowUi.Rect("Replay Keys", parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(width, BoxSize + 40));
        var overlay = root.gameObject.AddComponent<ReplayKeyOverlay>();
        var tag = FlowUi.Rect("Tag", root.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(width, 28));
        FlowUi.Label(tag, "REPLAY", 24f, FlowUi.AccentWarm, bold: true).raycastTarget = false;
        overlay.boxes = new Image[lanes];
        overlay.labels = new Text[lanes];
        var keys = GameBuild.watchedInBuild?.laneKeys ?? [];
        for (int i = 0; i < lanes; i++)
        {
            float x = -width / 2 + BoxSize / 2 + i * (BoxSize + Gap);
            var box = FlowUi.Rect("Key " + i, root.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, BoxSize / 2), new Vector2(BoxSize, BoxSize));
            overlay.boxes[i] = FlowUi.Panel(box, Idle, FlowUi.Rounded);
            overlay.boxes[i].raycastTarget = false;
            string name = i < keys.Length && keys[i].codes is { Length: > 0 } codes ? LaneKeys.KeyLabel((KeyCode)codes[0]) : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            overlay.labels[i] = FlowUi.Label(box, name, 30f, FlowUi.TextColor, bold: true);
            overlay.labels[i].raycastTarget = false;
        }
        return overlay;
    }
}
