using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// The latest judgement of the level (a hit level's name, or "Miss") and the frame it came in, for
/// the visuals that colour themselves by it: the hit-level text and the hit bursts.
/// </summary>
public sealed class JudgementFeed : Component
{
    public string lastLevel = "";
    /// <summary>The level's hit-window table, which gives each judgement its colour and burst size.</summary>
    public HitWindowTable windows = HitWindowPresets.Standard;
    /// <summary>The colour of a miss, from the level's palette.</summary>
    public Color missColor = HitLevelPalette.Miss;
    public int lastFrame = -1;
    /// <summary>Raised with each judgement's name (the names are the levels' own strings: nothing is allocated).</summary>
    public StringEvent onJudgement = new();

    public void OnHitLevel(string levelName)
    {
        if (string.IsNullOrEmpty(levelName)) return;
        Report(levelName);
    }

    public void OnMissed(string _) => Report(HitLevelPalette.MissName);

    /// <summary>The colour of a judgement in this level.</summary>
    public Color ColorOf(string? levelName) => HitLevelPalette.ColorOf(windows, levelName, missColor);

    /// <summary>The burst size of a judgement in this level.</summary>
    public float BurstScale(string? levelName) => HitLevelPalette.BurstScale(windows, levelName);

    /// <summary>The judgement made in this frame, if any.</summary>
    public bool TryGetThisFrame(out string levelName)
    {
        levelName = lastLevel;
        return lastFrame == Time.frameCount && lastLevel.Length > 0;
    }

    private void Report(string levelName)
    {
        lastLevel = levelName;
        lastFrame = Time.frameCount;
        onJudgement.Invoke(levelName);
    }
}
