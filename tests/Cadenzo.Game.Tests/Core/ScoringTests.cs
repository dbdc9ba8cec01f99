/*
 * Checks how a hit's distance from its note becomes a hit level, a score, a combo and a stored
 * best, and how ComboUI and HitTiming serve that. Build puts a StatsSystem and a ComboSystem on
 * one object and records their events in a shared log, so tests can check order as well as values.
 * Stored scores are keyed by the current level's number and must be set before Build. Tests that
 * depend on start-up work call Step before they add hits.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

public class ScoringTests : EngineTest
{
    /// <summary>
    /// Levels keep the order given, which matters because the first fit wins. The listeners are
    /// attached before any Step, so the log also catches the events raised at start-up.
    /// </summary>
    private static (StatsSystem stats, ComboSystem combo, List<string> log) Build(params (string name, float threshold, float factor)[] levels)
    {
        var go = new GameObject("Scoring");
        var stats = go.AddComponent<StatsSystem>();
        var combo = go.AddComponent<ComboSystem>();
        foreach (var (name, threshold, factor) in levels)
            stats.levels.Add(new HitLevel { name = name, threshold = threshold, scorePrecentage = factor });
        var log = new List<string>();
        stats.onComboStatusUpdate.AddListener(s => log.Add("status " + s));
        combo.onComboUpdate.AddListener(s => log.Add("combo " + s));
        combo.onVisibilityChange.AddListener(b => log.Add("visible " + b));
        return (stats, combo, log);
    }

    /// <summary>
    /// Thresholds are inclusive: 0.1 still gets A. 0.45 is beyond A and B but within C, and 0.7
    /// fits none, which gives an empty name and no score.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "A")]
    [InlineData(0.45f, "C")]
    [InlineData(0.7f, "")]
    [InlineData(0f, "A")]
    public void Hit_level_is_the_first_whose_threshold_fits(float deltaDiff, string expected)
    {
        var (stats, _, log) = Build(("A", 0.1f, 1), ("B", 0.3f, 1), ("C", 0.6f, 1));
        stats.AddCombo(1, deltaDiff, 10);
        Assert.Equal("status " + expected, log.Single(l => l.StartsWith("status")));
        // The combo grows even when no level matched.
        Assert.Equal(1, stats.combo);
        Assert.Equal(expected == "" ? 0 : 10, stats.score);
    }

    [Fact]
    public void List_order_not_threshold_size_decides()
    {
        // 0.05 fits both levels, so only their place in the list can decide.
        var (stats, _, _) = Build(("Wide", 0.6f, 1), ("Narrow", 0.1f, 1));
        stats.AddCombo(1, 0.05f, 1);
        Assert.Equal(1, stats.levels[0].count);
        Assert.Equal(0, stats.levels[1].count);
    }

    /// <summary>
    /// 0.5 * 3 = 1.5 gives 1 and 1.5 * 3 = 4.5 gives 4: the fraction is dropped, not rounded up.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3, 1)]
    [InlineData(1.5f, 3, 4)]
    [InlineData(0.2f, 100, 20)]
    public void Score_is_the_truncated_share(float factor, int noteScore, int expected)
    {
        var (stats, _, _) = Build(("L", 1f, factor));
        stats.AddCombo(1, 0f, noteScore);
        Assert.Equal(expected, stats.score);
    }

    [Fact]
    public void Best_score_is_written_each_time_it_is_beaten()
    {
        iLevelsManager.CurrentLevel = 3;
        StoredSettings.SetInt("Score3", 500);
        var (stats, _, _) = Build(("L", 1f, 1f));
        Step();
        Assert.Equal(500, stats.highscore);
        // Equals the stored best without beating it; the next single point makes 501 and is stored
        // at once, without waiting for the level to end.
        stats.AddCombo(1, 0, 500);
        Assert.Equal(500, StoredSettings.GetInt("Score3"));
        stats.AddCombo(1, 0, 1);
        Assert.Equal(501, StoredSettings.GetInt("Score3"));
        stats.AddCombo(1, 0, 9);
        Assert.Equal(510, StoredSettings.GetInt("Score3"));
    }

    [Fact]
    public void A_play_that_does_not_count_shows_its_best_but_keeps_the_stored_one()
    {
        iLevelsManager.CurrentLevel = 3;
        StoredSettings.SetInt("Score3", 500);
        var (stats, _, _) = Build(("L", 1f, 1f));
        // Turned off before the first Step and before any hit. The shown best still climbs to 800,
        // while bestBeforePlay and the stored value stay at 500.
        stats.storeBestScore = false;
        Step();
        stats.AddCombo(1, 0, 800);
        Assert.Equal(800, stats.highscore);
        Assert.Equal(500, stats.bestBeforePlay);
        Assert.Equal(500, StoredSettings.GetInt("Score3"));
    }

    /// <summary>
    /// 800 is above 300, so the total becomes 300 + 800 = 1100. The second row feeds that result
    /// back in: 800 is not above 1100, so leaving again adds nothing.
    /// </summary>
    [Theory]
    [InlineData(800, 300, 1100)]
    [InlineData(800, 1100, 1100)]
    [InlineData(0, 0, 0)]
    public void Leaving_a_level_adds_its_best_to_the_total_when_above_it(int levelBest, int total, int expected)
    {
        iLevelsManager.CurrentLevel = 4;
        StoredSettings.SetInt("Score4", levelBest);
        StoredSettings.SetInt("TheBestScore", total);
        var (stats, _, _) = Build(("L", 1f, 1f));
        Step();
        // Destroying the object is what leaves the level here; the following Step lets that take
        // effect before the total is read.
        GameObject.Destroy(stats.gameObject);
        Step();
        Assert.Equal(expected, StoredSettings.GetInt("TheBestScore"));
    }

    [Fact]
    public void Combo_counter_follows_hits_and_misses()
    {
        var (stats, combo, log) = Build(("L", 1f, 1f));
        Step();
        Assert.Equal(new[] { "combo 0" }, log);
        log.Clear();
        // A hit reports its status first and its count last. Visibility is raised only when the
        // combo leaves zero, so the second hit has no such event.
        combo.AddCombo(1, 0, 1);
        combo.AddCombo(1, 0, 1);
        combo.BreakCombo();
        // A break with the combo already at zero still hides the counter again and counts as
        // another miss.
        combo.BreakCombo();
        combo.AddCombo(1, 5f, 1); // matches no level: still shows the counter
        Assert.Equal(new[]
        {
            "status L", "visible True", "combo 1",
            "status L", "combo 2",
            "visible False",
            "visible False",
            "status ", "visible True", "combo 1",
        }, log);
        Assert.Equal(2, stats.missed);
        Assert.Equal(2, stats.maxCombo);
        Assert.Equal(1, stats.combo);
    }

    [Fact]
    public void ComboUI_drives_the_animator_parameters()
    {
        var go = new GameObject("Combo");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController().AddTrigger("Add").AddBool("Show");
        var ui = go.AddComponent<ComboUI>();
        // Order matters: the first name is the trigger fired when the combo grows, the second the
        // bool that follows visibility.
        ui.animatorParams = new[] { "Add", "Show" };
        Step();
        ui.OnVisibilityChanged(true);
        ui.OnComboAdd();
        Assert.True(animator.GetBool("Show"));
        Assert.True(animator.GetTrigger("Add"));
    }

    [Fact]
    public void ComboUI_finds_an_animator_added_after_its_start_when_the_combo_grows()
    {
        var go = new GameObject("Combo");
        var ui = go.AddComponent<ComboUI>();
        ui.animatorParams = new[] { "Add", "Show" };
        // Starting without an animator leaves anim null; OnComboAdd looks again, keeps what it
        // finds and fires the trigger in the same call.
        Step();
        Assert.Null(ui.anim);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController().AddTrigger("Add").AddBool("Show");
        ui.OnComboAdd();
        Assert.Same(animator, ui.anim);
        Assert.True(animator.GetTrigger("Add"));
    }

    /// <summary>
    /// Milliseconds become beats, then track length: 0.045 s / 0.5 s per beat * 2 = 0.18. A beat
    /// length of zero gives 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(45f, 0.5f, 2f, 0.18f)]
    [InlineData(180f, 0.5f, 2f, 0.72f)]
    [InlineData(90f, 1f, 1f, 0.09f)]
    [InlineData(100f, 0f, 2f, 0f)]
    public void Windows_convert_to_track_units(float ms, float secPerBeat, float beatSize, float expected)
    {
        Assert.Equal(expected, HitTiming.ToTrackUnits(ms, secPerBeat, beatSize), 5);
    }

    [Fact]
    public void Default_hit_levels_are_ordered_narrowest_first()
    {
        // At 120 beats a minute a beat lasts 0.5 s, so the widest window, 180 ms, becomes 0.72.
        // Narrowest first is required because the first fitting level wins; otherwise Bad would
        // take every hit.
        var levels = HitTiming.ToHitLevels(HitTiming.DefaultWindows, 120, 2f);
        Assert.Equal(new[] { "Perfect", "Great", "Good", "Bad" }, levels.Select(l => l.name));
        Assert.Equal(new[] { 0.18f, 0.36f, 0.54f, 0.72f }, levels.Select(l => MathF.Round(l.threshold, 4)));
        // Compares each level with the next, so two equal factors would fail too.
        Assert.True(levels.values.Zip(levels.values.Skip(1)).All(p => p.First.scorePrecentage > p.Second.scorePrecentage));
    }
}
