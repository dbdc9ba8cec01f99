/*
 * Builds a level's heads-up display in code and subscribes it to the events that keep it current.
 * CreateHud makes one canvas, hangs the bars and labels on it through BarImage and Label, and
 * gives each a starting look for before any event arrives. From then on nothing here polls: score,
 * misses, combo, judgements and song progress reach the widgets through the listeners added at the
 * end. The returned LevelHud exposes the widgets whose content changes, while the captions and the
 * empty progress track stay internal.
 */
using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public static partial class LevelSceneBuilder
{
    /// <summary>
    /// These two names must be the same in the animator controller and in ComboUI's animatorParams,
    /// so both take them from here, in the order add, show.
    /// </summary>
    public const string ComboAddTrigger = "Add";
    public const string ComboShowBool = "Show";

    private static readonly Sprite BarSprite = new("HUD Bar", SpriteShape.RoundedRectangle);

    private static LevelHud CreateHud(SongManager song, ComboSystem combo, StatsSystem stats, JudgementFeed judgements, PlayfieldGeometry playfield)
    {
        var canvasObject = new GameObject("HUD");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        // Every position and size below is in units of this 1080 by 1920 reference.
        canvasObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
        var muted = Color.FromHex("#a9a3d9");

        // The song's progress: a full-width track along the top with the fill running over it.
        var track = BarImage(canvasObject.transform, "ProgressTrack", new Vector2(0, -16), 16, Color.white.WithAlpha(0.12f));
        track.type = Image.Type.Simple;
        var bar = BarImage(canvasObject.transform, "ProgressBar", new Vector2(0, -16), 16, Color.FromHex("#9b86ff"));
        // A filled image draws only the fillAmount share of itself, so the bar can keep the
        // track's exact rectangle and still start out empty.
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;

        var scoreCaption = Label("ScoreCaption", canvasObject.transform, new Vector2(0, 1), new Vector2(44, -50), new Vector2(300, 40), 30, TextAnchor.UpperLeft);
        scoreCaption.text = "SCORE";
        scoreCaption.color = muted;
        var score = Label("Score", canvasObject.transform, new Vector2(0, 1), new Vector2(40, -86), new Vector2(560, 96), 76, TextAnchor.UpperLeft);
        score.text = "0";
        score.bold = true;
        var progress = Label("Progress", canvasObject.transform, new Vector2(1, 1), new Vector2(-44, -50), new Vector2(300, 70), 52, TextAnchor.UpperRight);
        progress.bold = true;
        // Its right edge at -124 is where the count's box begins: that box ends at -44 and is 80
        // wide.
        var missedCaption = Label("MissedCaption", canvasObject.transform, new Vector2(1, 1), new Vector2(-124, -126), new Vector2(200, 50), 32, TextAnchor.UpperRight);
        missedCaption.text = "Miss";
        missedCaption.color = muted;
        var missed = Label("Missed", canvasObject.transform, new Vector2(1, 1), new Vector2(-44, -126), new Vector2(80, 50), 32, TextAnchor.UpperRight);
        missed.text = "0";
        missed.color = judgements.missColor;

        // The combo and the hit level stand over the lanes at their distance from the line.
        var comboText = Label("Combo", canvasObject.transform, new Vector2(0.5f, playfield.ScreenFraction(0.63f)), Vector2.Zero, new Vector2(600, 170), 132, TextAnchor.MiddleCenter);
        comboText.bold = true;
        comboText.enabled = false;
        var comboCaption = Label("ComboCaption", comboText.transform, new Vector2(0.5f, 0f), new Vector2(0, -6), new Vector2(400, 44), 34, TextAnchor.UpperCenter);
        comboCaption.text = "COMBO";
        comboCaption.color = muted;
        // Label pins a text by the same point as its anchor, which would stand the caption's
        // bottom edge near the combo's bottom and overlap the digits. With the pivot at the top
        // edge it hangs 6 units below them instead.
        comboCaption.rectTransform.pivot = new Vector2(0.5f, 1f);
        comboCaption.enabled = false;
        var hitLevel = Label("HitLevel", canvasObject.transform, new Vector2(0.5f, playfield.ScreenFraction(0.53f)), Vector2.Zero, new Vector2(700, 110), 72, TextAnchor.MiddleCenter);
        hitLevel.bold = true;
        hitLevel.text = "";
        var pop = hitLevel.gameObject.AddComponent<HitLevelPop>();
        pop.label = hitLevel;
        pop.feed = judgements;

        var animator = comboText.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = LevelVisuals.ComboController(ComboAddTrigger, ComboShowBool);
        var comboUI = comboText.gameObject.AddComponent<ComboUI>();
        comboUI.animatorParams = new[] { ComboAddTrigger, ComboShowBool };

        stats.onScoreUpdate.AddListener(s => score.text = s);
        judgements.onJudgement.AddListener(pop.Show);
        stats.onMissedUpdate.AddListener(s => missed.text = s);
        combo.onComboUpdate.AddListener(s => comboText.text = s);
        combo.onComboUpdate.AddListener(_ => comboUI.OnComboAdd());
        combo.onVisibilityChange.AddListener(comboUI.OnVisibilityChanged);
        // The caption has its own enabled flag although it is a child of the combo text, so both
        // are switched together.
        combo.onVisibilityChange.AddListener(show => comboText.enabled = comboCaption.enabled = show);
        song.onSongProgressDisplay.AddListener(s => progress.text = s);
        // The value goes to fillAmount unscaled, so 0.5 shows half the bar.
        song.onSongProgressFill.AddListener(f => bar.fillAmount = f);

        return new LevelHud
        {
            canvas = canvas,
            scoreText = score,
            comboText = comboText,
            comboUI = comboUI,
            hitLevelText = hitLevel,
            progressText = progress,
            progressFill = bar,
            missedText = missed,
        };
    }

    /// <summary>
    /// Makes a bar stretched across the top of its parent, with position.y giving the offset of its
    /// top edge.
    /// </summary>
    private static Image BarImage(Transform parent, string name, Vector2 position, float height, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var image = go.AddComponent<Image>();
        // Keeps the bar from taking pointer hits.
        image.raycastTarget = false;
        image.sprite = BarSprite;
        image.color = color;
        var rect = image.rectTransform;
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        // With the anchors at both sides, the width is relative to the parent: -48 leaves 24 units
        // free on each side, so 1032 of 1080.
        rect.sizeDelta = new Vector2(-48, height);
        rect.anchoredPosition = position;
        return image;
    }

    /// <summary>A white HUD text pinned by its own corner or edge to the same point of its parent.</summary>
    private static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment) =>
        FlowUi.Label(FlowUi.Pinned(name, parent, anchor, position, size), "", fontSize, Color.white, alignment);
}
