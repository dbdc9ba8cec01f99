using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Statistics of one level: combo, longest combo, misses, score, hits per hit level, and the level's
/// best score in stored settings (written the moment it is beaten, so it survives leaving early).
/// </summary>
public class StatsSystem : Component
{
    public HitLevelList levels = new();
    /// <summary>The level's hit-window table; <see cref="levels"/> are its windows in track units.</summary>
    public HitWindowTable windows = HitWindowPresets.Standard;
    public StringEvent onComboStatusUpdate = new();
    public StringEvent onScoreUpdate = new();
    public StringEvent onMaxComboUpdate = new();
    public StringEvent onMissedUpdate = new();
    public int combo;
    public int maxCombo;
    public int missed;
    public int score;
    public int highscore;
    /// <summary>Whether a beaten best is stored; off for plays that do not count (autoplay, practice).</summary>
    public bool storeBestScore = true;
    /// <summary>The play's modifiers as they stand (kept here by <see cref="LevelModifiers"/>, so the end-of-level line names them after the level is gone).</summary>
    public Modifiers modifiers = Modifiers.None;
    /// <summary>The best score stored for the level before this play.</summary>
    public int bestBeforePlay;
    /// <summary>The timing error of every scored press of this play.</summary>
    public readonly HitErrorLog hitErrors = new();
    private int myScoree;
    private int myScoree2;

    public const string TheBestScoreKey = "TheBestScore";

    /// <summary>The stored-settings key of the current level's best score with the standard windows,
    /// e.g. "Score3" (<see cref="BestScoreKeys"/>).</summary>
    public static string LevelScoreKey => BestScoreKeys.For(iLevelsManager.CurrentLevel);

    /// <summary>The key this play's best is kept under: the level's key for its hit-window preset.</summary>
    public string ScoreKey => scoreKey ??= BestScoreKeys.For(iLevelsManager.CurrentLevel, windows);
    private string? scoreKey;

    /// <summary>Judges with <paramref name="table"/>: its windows become the hit levels' thresholds in
    /// track units for this tempo and beat size.</summary>
    public void UseWindows(HitWindowTable table, int bpm, float beatSize)
    {
        windows = table;
        levels = HitTiming.ToHitLevels(table, bpm, beatSize);
        scoreKey = null;
    }

    protected override void Start()
    {
        scoreKey = null;
        highscore = StoredSettings.GetInt(ScoreKey, 0);
        bestBeforePlay = highscore;
        UpdateScoreDisplay();
    }

    public void AddCombo(int addCombo, float deltaDiff, int addScore)
    {
        combo += addCombo;
        if (combo > maxCombo)
        {
            maxCombo = combo;
            onMaxComboUpdate.Invoke(Text(maxCombo));
        }

        HitLevel? level = null;
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].threshold >= deltaDiff) { level = levels[i]; break; }
        }
        if (level == null)
        {
            onComboStatusUpdate.Invoke("");
            return;
        }

        level.count += 1;
        score += (int)(level.scorePrecentage * addScore);
        level.onCountUpdate.Invoke(Text(level.count));
        UpdateScoreDisplay();
        onComboStatusUpdate.Invoke(level.name);
        if (score > highscore)
        {
            if (storeBestScore) StoredSettings.SetInt(ScoreKey, score);
            highscore = score;
        }
    }

    public void AddMissed(int addMissed)
    {
        missed += addMissed;
        onMissedUpdate.Invoke(Text(missed));
    }

    public void UpdateScoreDisplay() => onScoreUpdate.Invoke(Text(score));

    protected override void OnDestroy()
    {
        myScoree = StoredSettings.GetInt(ScoreKey, 0);
        myScoree2 = StoredSettings.GetInt(TheBestScoreKey, 0);
        // The stored total grows by the level's score each time that score is above the total so far.
        if (myScoree > myScoree2) StoredSettings.SetInt(TheBestScoreKey, myScoree + myScoree2);
    }

    private static string Text(int value) => DecimalText.Of(value);
}
