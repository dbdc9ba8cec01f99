/*
 * Checks the hit-window tables from their widths up to the score they lead to. The first tests
 * read the presets directly: window widths, reach, release window and the level an error falls in.
 * The later ones follow a chosen preset through the stored settings, the best-score key and a
 * StatsSystem that judges with it. Settings, the current level and BestScoreKeys.OwnSongAsset are
 * static state, so a test sets what it depends on before reading a result.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>The hit-window presets and the table every reader of a level takes its windows from.</summary>
public class HitWindowTableTests : EngineTest
{
    [Theory]
    [InlineData(0, "Perfect", 45f, 33.75f)]
    [InlineData(1, "Great", 90f, 67.5f)]
    [InlineData(2, "Good", 135f, 101.25f)]
    [InlineData(3, "Bad", 180f, 135f)]
    public void The_strict_preset_is_every_standard_window_three_quarters_as_wide(int level, string name, float standardMs, float strictMs)
    {
        var standard = HitWindowPresets.Standard[level];
        var strict = HitWindowPresets.Strict[level];
        Assert.Equal((name, standardMs), (standard.name, standard.milliseconds));
        Assert.Equal((name, strictMs), (strict.name, strict.milliseconds));
        // Only the windows differ: the score shares and the colours stay the level's own.
        Assert.Equal(standard with { milliseconds = strictMs }, strict);
        // Ties HitTiming.DefaultWindows to the Standard preset, so changing the numbers in one
        // place alone fails here.
        Assert.Equal(HitTiming.DefaultWindows[level], standard);
    }

    [Theory]
    [InlineData("Standard", 180f, 135f)]
    [InlineData("Strict", 135f, 101.25f)]
    public void The_reach_is_the_widest_window_and_a_release_scores_within_the_good_window(string preset, float reachMs, float releaseMs)
    {
        var table = HitWindowPresets.ById(preset);
        Assert.Equal(reachMs, table.ReachMilliseconds);
        // Compared to three decimals, while the reach must match exactly.
        Assert.Equal(releaseMs, table.ReleaseMilliseconds, 3);
    }

    /// <summary>
    /// The sign of the error is ignored and a window includes its own edge: -33.75 is still level
    /// 0, while 33.8 moves on to level 1. Beyond the widest strict window of 135 ms, or for NaN,
    /// the result is -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-33.75f, 0)]
    [InlineData(33.8f, 1)]
    [InlineData(-101.25f, 2)]
    [InlineData(135f, 3)]
    [InlineData(-135.1f, -1)]
    [InlineData(float.NaN, -1)]
    public void An_error_falls_in_the_narrowest_window_that_holds_it(float errorMs, int level) =>
        Assert.Equal(level, HitWindowPresets.Strict.LevelOf(errorMs));

    [Fact]
    public void A_table_must_widen_level_by_level()
    {
        Assert.Throws<ArgumentException>(() => new HitWindowTable("Odd", "#Odd", new HitWindow[] { new("A", 50f, 1f), new("B", 40f, 0.5f) }, 0));
        Assert.Throws<ArgumentException>(() => new HitWindowTable("Empty", "#Empty", Array.Empty<HitWindow>(), 0));
    }

    /// <summary>
    /// Ids match by exact case, so "strict" falls back to Standard just as an unknown name does.
    /// The null row writes nothing and covers a missing key.
    /// </summary>
    [Theory]
    [InlineData(null, "Standard")]
    [InlineData("Strict", "Strict")]
    [InlineData("strict", "Standard")]
    [InlineData("Hardest", "Standard")]
    public void The_chosen_preset_is_stored_by_name_and_anything_unknown_is_the_standard_one(string? stored, string expected)
    {
        if (stored != null) StoredSettings.SetString(PlayerSettings.HitWindowsKey, stored);
        Assert.Equal(expected, PlayerSettings.hitWindows.id);
    }

    [Fact]
    public void Choosing_a_preset_stores_its_name_in_the_settings()
    {
        PlayerSettings.hitWindows = HitWindowPresets.Strict;
        // Reads the key as literal text, so a renamed key, which would orphan choices already
        // stored, fails here.
        Assert.Equal("Strict", StoredSettings.GetString("HitWindows"));
        Assert.Same(HitWindowPresets.Strict, PlayerSettings.hitWindows);
    }

    [Theory]
    [InlineData(3, null, "Standard", "Score3")]
    [InlineData(3, null, "Strict", "Score3#Strict")]
    [InlineData(5, "Night Run.Normal.song.json", "Standard", "Score:Night Run.Normal.song.json")]
    [InlineData(5, "Night Run.Normal.song.json", "Strict", "Score:Night Run.Normal.song.json#Strict")]
    public void A_best_is_kept_under_the_levels_key_with_its_presets_suffix(int buildIndex, string? ownAsset, string preset, string key)
    {
        // A level with its own song asset is keyed by the asset's name instead of its build index;
        // a null answer keeps the index.
        BestScoreKeys.OwnSongAsset = i => i == buildIndex ? ownAsset : null;
        Assert.Equal(key, BestScoreKeys.For(buildIndex, HitWindowPresets.ById(preset)));
        BestScoreKeys.OwnSongAsset = null;
    }

    [Fact]
    public void Stats_judge_with_their_table_and_store_a_strict_best_apart()
    {
        iLevelsManager.CurrentLevel = 3;
        // A standard best is planted so that the zero highscore below shows the strict play
        // doesn't read it.
        StoredSettings.SetInt("Score3", 900);
        var stats = new GameObject("Stats").AddComponent<StatsSystem>();
        stats.UseWindows(HitWindowPresets.Strict, 120, 2f);
        Step();
        Assert.Equal(0, stats.highscore);

        // 120 bpm, 2 units a beat: 4 units a second, so 40 ms is 0.16 units: Great with the strict windows.
        stats.AddCombo(1, 0.16f, 100);
        Assert.Equal(("Great", 1), (stats.levels[1].name, stats.levels[1].count));
        // 40 ms is past the strict Perfect edge of 33.75 ms but inside Great's 67.5 ms, and would
        // be Perfect under Standard's 45 ms. The Great earns 80 of the 100 points passed in.
        Assert.Equal(80, StoredSettings.GetInt("Score3#Strict", 0));
        Assert.Equal(900, StoredSettings.GetInt("Score3", 0));
    }
}
