using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

public static partial class LevelSceneBuilder
{
    public const string ComboAddTrigger = "Add";
    public const string ComboShowBool = "Show";

    private static LevelHud CreateHud(SongManager song, ComboSystem combo, StatsSystem stats)
    {
        var canvasObject = new GameObject("HUD");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);

        var score = Label(canvasObject.transform, "Score", new Vector2(0, 1), new Vector2(40, -40), new Vector2(500, 90), 64, TextAnchor.UpperLeft);
        score.text = "0";
        var progress = Label(canvasObject.transform, "Progress", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 90), 48, TextAnchor.UpperRight);
        var missedCaption = Label(canvasObject.transform, "MissedCaption", new Vector2(1, 1), new Vector2(-140, -120), new Vector2(200, 60), 32, TextAnchor.UpperRight);
        missedCaption.text = "Miss";
        var missed = Label(canvasObject.transform, "Missed", new Vector2(1, 1), new Vector2(-40, -120), new Vector2(90, 60), 32, TextAnchor.UpperRight);
        missed.text = "0";
        var comboText = Label(canvasObject.transform, "Combo", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(600, 160), 120, TextAnchor.MiddleCenter);
        comboText.bold = true;
        comboText.enabled = false;
        var hitLevel = Label(canvasObject.transform, "HitLevel", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(600, 90), 56, TextAnchor.MiddleCenter);

        var barObject = new GameObject("ProgressBar");
        barObject.transform.SetParent(canvasObject.transform, false);
        var bar = barObject.AddComponent<Image>();
        bar.raycastTarget = false;
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.color = Color.FromHex("#7c6cff");
        var barRect = bar.rectTransform;
        barRect.anchorMin = new Vector2(0, 1);
        barRect.anchorMax = new Vector2(1, 1);
        barRect.pivot = new Vector2(0.5f, 1);
        barRect.sizeDelta = new Vector2(0, 12);
        barRect.anchoredPosition = Vector2.Zero;

        var animator = comboText.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("Combo").AddTrigger(ComboAddTrigger).AddBool(ComboShowBool);
        var comboUI = comboText.gameObject.AddComponent<ComboUI>();
        comboUI.animatorParams = new[] { ComboAddTrigger, ComboShowBool };

        stats.onScoreUpdate.AddListener(s => score.text = s);
        stats.onComboStatusUpdate.AddListener(s => hitLevel.text = s);
        stats.onMissedUpdate.AddListener(s => missed.text = s);
        combo.onComboUpdate.AddListener(s => comboText.text = s);
        combo.onComboUpdate.AddListener(_ => comboUI.OnComboAdd());
        combo.onVisibilityChange.AddListener(comboUI.OnVisibilityChanged);
        combo.onVisibilityChange.AddListener(show => comboText.enabled = show);
        song.onSongProgressDisplay.AddListener(s => progress.text = s);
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

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var text = go.AddComponent<Text>();
        text.raycastTarget = false;
        text.fontSize = fontSize;
        text.alignment = alignment;
        text.color = Color.white;
        var rect = text.rectTransform;
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return text;
    }
}
