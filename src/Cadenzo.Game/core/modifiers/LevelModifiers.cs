using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The modifiers of a level, on its root: the set in force (the end-of-level line and the replay read
/// it), and the lane cover with its size keys. While playing, "-" and "=" make the cover one step
/// smaller or larger (unless a lane is bound to that key) and the settings remember the size; a
/// watched replay shows the cover it was played with and takes no size keys.
/// </summary>
public sealed class LevelModifiers : Component
{
    private Modifiers modifiers = Modifiers.None;
    private StatsSystem? stats;

    /// <summary>The set in force; the level's stats keep it too (for the results, the end line and the replay).</summary>
    public Modifiers current
    {
        get => modifiers;
        set
        {
            modifiers = value;
            stats ??= GetComponent<StatsSystem>();
            if (stats != null) stats.modifiers = value;
        }
    }
    public PlayfieldGeometry playfield = PlayfieldGeometry.Default;
    public SpriteRenderer? cover;
    public Text? hint;
    /// <summary>False while a replay is watched: the keys change nothing then.</summary>
    public bool adjustable = true;
    /// <summary>Track units from the cover's open edge to its hint.</summary>
    public const float HintInset = 0.6f;

    private SongManager? song;
    private bool smallerIsLaneKey, largerIsLaneKey;

    protected override void Awake() => song = GetComponent<SongManager>();

    protected override void Start()
    {
        var keys = GetComponent<KeyboardInputHandler>();
        if (keys == null) return;
        foreach (var name in keys.keyMapping)
            foreach (var code in InputRig.GetBindings(name))
            {
                smallerIsLaneKey |= code == ModifierSettings.CoverSmallerKey;
                largerIsLaneKey |= code == ModifierSettings.CoverLargerKey;
            }
    }

    protected override void Update()
    {
        if (!adjustable || current.cover == LaneCover.Off || (song != null && song.songPaused)) return;
        int step = 0;
        if (!smallerIsLaneKey && InputRig.GetKeyDown(ModifierSettings.CoverSmallerKey)) step -= Modifiers.CoverPercentStep;
        if (!largerIsLaneKey && InputRig.GetKeyDown(ModifierSettings.CoverLargerKey)) step += Modifiers.CoverPercentStep;
        if (step != 0) Resize(current.coverPercent + step);
    }

    /// <summary>Sets the cover's size (clamped to its range and step), remembers it in the settings and redraws it.</summary>
    public void Resize(int percent)
    {
        int size = Modifiers.ClampCover(percent);
        if (size == current.coverPercent) return;
        current = current with { coverPercent = size };
        ModifierSettings.laneCoverPercent = size;
        Apply();
    }

    /// <summary>Places the cover over the lanes for the current size and updates the hint.</summary>
    public void Apply()
    {
        var span = LaneCoverSpan.Of(current.cover, current.coverPercent, playfield);
        var (bottom, top) = span.WorldY(playfield);
        if (cover != null)
        {
            cover.enabled = !span.IsEmpty;
            cover.transform.localPosition = new Vector3(0, (bottom + top) * 0.5f, 0);
            cover.size = new Vector2(LevelSceneBuilder.LanesWidth, top - bottom);
        }
        if (hint == null) return;
        // On the cover, just inside its edge that meets the open lanes (away from the HUD at the screen's edges),
        // as a share of the screen's height up from the bottom.
        float edge = current.cover == LaneCover.Sudden ? span.near + HintInset : span.far - HintInset;
        float y = span.IsEmpty ? 0f : playfield.YAhead(edge);
        var at = new Vector2(0.5f, Math.Clamp((y + PlayfieldGeometry.CameraHalfHeight) / PlayfieldGeometry.ViewHeight, 0f, 1f));
        hint.rectTransform.anchorMin = hint.rectTransform.anchorMax = hint.rectTransform.pivot = at;
        hint.text = current.cover + " " + current.coverPercent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%"
                + (adjustable ? "  (" + ModifierSettings.CoverKeysHint + ")" : "");
    }
}
