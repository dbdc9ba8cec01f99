/*
 * Tests that the level's visuals follow the game's events. Each test loads a small level with a
 * mixed chart, fires events directly on its note areas, judgement feed, stats or combo system, and
 * then steps frames by hand before reading colours, scales and animator states. The number of
 * steps matters: a single step catches an effect near its peak, while a longer run lets it settle
 * back to rest. Checks right after an event, with no step between, require an immediate change.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.Visuals;

/// <summary>The level's look reacting to play: receptors, note details, hit bursts, the hit-level label and the combo pop.</summary>
public class LevelVisualsTests : EngineTest
{
    /// <summary>
    /// Starts the audio before loading and sets no start delay, so the chart begins at once. With
    /// autoplay off, no note is hit unless a test causes it.
    /// </summary>
    private static LevelScene LoadMixed(bool autoplay = false)
    {
        LevelRig.StartAudio();
        var song = LevelRig.Song(LevelRig.MixedChart(), clipSeconds: 12f);
        return LevelRig.Load(song, new LevelOptions { autoplay = autoplay, delaySeconds = 0 });
    }

    [Fact]
    public void Receptor_lights_while_its_lane_is_held_and_flashes_on_a_hit()
    {
        var level = LoadMixed();
        Step();
        var receptors = level.root.GetComponentsInChildren<LaneReceptor>();
        Assert.Equal(level.tracks.Length, receptors.Length);
        var receptor = level.tracks[1].GetComponentInChildren<LaneReceptor>()!;
        // Read before the press, because later checks measure the glow against this value and
        // expect a return to it.
        float restAlpha = receptor.pad!.color.a;

        level.noteAreas[1].OnInteractionBegin.Invoke();
        // The light fades in over several frames, so it gets time to rise before its level is
        // checked.
        Steps(20);
        Assert.True(receptor.pressed);
        Assert.True(receptor.pad.color.a > restAlpha + 0.3f);
        Assert.True(receptor.beam!.color.a > 0.3f);
        // The other lanes stay dark.
        Assert.Equal(0f, level.tracks[0].GetComponentInChildren<LaneReceptor>()!.press);

        level.noteAreas[1].OnInteractionEnd.Invoke();
        // Fired after the release, so the swelling seen next comes from the hit flash and not from
        // a held lane.
        level.noteAreas[1].OnNoteHit.Invoke();
        // One frame only: the flash dies away and is fully gone after the thirty steps that
        // follow.
        Step();
        Assert.True(receptor.pad.transform.localScale.X > 1.05f);
        Steps(30);
        Assert.Equal(0f, receptor.flash);
        Assert.Equal(1f, receptor.pad.transform.localScale.X, 3);
        Assert.Equal(restAlpha, receptor.pad.color.a, 2);
    }

    [Fact]
    public void Note_details_keep_the_random_colour_and_the_swipe_arrow_stays_white()
    {
        var level = LoadMixed(autoplay: true);
        // Distinct actions seen so far. Three are expected, so the checks below cover every kind
        // of note this chart has.
        var seen = new HashSet<NoteAction>();
        level.trackManager.onNoteInit.AddListener(n => seen.Add(n.action));
        // Stops as soon as all three kinds have appeared, and after 360 steps at the latest, so a
        // missing kind fails the count below instead of looping forever.
        for (int i = 0; i < 60 * 6 && seen.Count < 3; i++) Step();
        Step();
        Assert.Equal(3, seen.Count);

        foreach (var note in level.root.GetComponentsInChildren<Note>())
        {
            // Inactive notes and those without a head sprite are passed over, as there is no shown
            // colour to compare with.
            if (!note.gameObject.activeInHierarchy || note.DefaultSprite == null) continue;
            var head = note.DefaultSprite.color;
            foreach (var follower in note.GetComponentsInChildren<ColorFollower>())
            {
                var c = follower.target!.color;
                // Lightened toward white from the head's own colour, never another hue.
                Assert.True(c.r >= head.r - 0.001f && c.g >= head.g - 0.001f && c.b >= head.b - 0.001f, $"{note.name}: {c} from {head}");
                Assert.Equal(follower.alpha, c.a, 3);
            }
            var arrow = note.transform.Find(ColorfulNotesHandler.SwipeIndicatorName);
            // Not every note has an arrow, so a missing one is fine; one that exists must not have
            // taken on the random colour.
            if (arrow != null) Assert.Equal(Color.white, arrow.gameObject.GetComponent<SpriteRenderer>()!.color);
        }
    }

    [Theory]
    [InlineData("Perfect")]
    [InlineData("Bad")]
    public void Hit_burst_takes_the_colour_and_size_of_the_judgement_in_its_frame(string levelName)
    {
        var level = LoadMixed();
        Step();
        var feed = level.root.GetComponent<JudgementFeed>()!;
        var target = new GameObject("Target").transform;
        // A hit inside a frame: the burst starts and the judgement follows, as a note area does it.
        NoteEffect? effect = null;
        // The action waits for the next Step, so the burst and its judgement both happen during a
        // frame's update.
        var hitter = new GameObject("Hitter").AddComponent<FrameAction>();
        hitter.action = () =>
        {
            effect = level.effectPool.EmitEffects(target);
            feed.OnHitLevel(levelName);
        };
        Step();
        Assert.NotNull(effect);
        var tint = effect!.GetComponent<HitBurstTint>()!;
        var expected = HitLevelPalette.ColorOf(levelName);
        var sparks = tint.systems[0].colorOverLifetime.startColor;
        // The spark colour moves from the palette colour toward white by the lighten share: a
        // channel of 0.4 with a share of 0.5 gives 0.4 + 0.6 * 0.5 = 0.7.
        Assert.Equal(expected.g + (1 - expected.g) * tint.lighten[0], sparks.g, 3);
        Assert.Equal(expected.b + (1 - expected.b) * tint.lighten[0], sparks.b, 3);
        Assert.Equal(HitLevelPalette.BurstScale(levelName), effect.transform.localScale.X, 3);

        // Once done it returns to the pool; the next start without a judgement is neutral.
        Steps(40);
        Assert.False(effect.inUse);
        var again = level.effectPool.EmitEffects(target)!;
        // Getting the same instance back is what gives the next check its value: a tint or size
        // left over from the first hit would show.
        Assert.Same(effect, again);
        // No judgement is sent this time, so after these frames the burst must have settled on the
        // neutral look.
        Steps(2);
        Assert.Equal(1f, effect.transform.localScale.X, 3);
        Assert.Equal(HitLevelPalette.Neutral.b + (1 - HitLevelPalette.Neutral.b) * tint.lighten[0], tint.systems[0].colorOverLifetime.startColor.b, 3);
    }

    /// <summary>Runs its action once, in the next frame's update.</summary>
    private sealed class FrameAction : Component
    {
        public Action? action;

        protected internal override void Update()
        {
            var a = action;
            // Cleared before the call, so the action runs once even though Update comes round
            // every frame.
            action = null;
            a?.Invoke();
        }
    }

    [Fact]
    public void Hit_level_label_shows_each_judgement_in_its_colour_and_pops()
    {
        var level = LoadMixed();
        Step();
        var label = level.hud!.hitLevelText;
        var feed = level.root.GetComponent<JudgementFeed>()!;

        feed.OnHitLevel("Great");
        Assert.Equal("Great", label.text);
        Assert.Equal(HitLevelPalette.Great, label.color);
        // No step since the judgement, so the pop has to start inside the call itself.
        Assert.True(label.transform.localScale.X > 1.3f);
        Steps(20);
        Assert.Equal(1f, label.transform.localScale.X, 3);

        // A miss comes through the stats system and not the feed, yet it must reach the same label
        // at once.
        level.statsSystem.AddMissed(1);
        Assert.Equal(HitLevelPalette.MissName, label.text);
        Assert.Equal(HitLevelPalette.Miss.r, label.color.r, 3);
        // The label fades out if no new judgement arrives, and by now it must be fully
        // transparent.
        Steps(80);
        Assert.Equal(0f, label.color.a, 3);
    }

    [Fact]
    public void Combo_counter_pops_on_each_hit_and_hides_on_a_break()
    {
        var level = LoadMixed();
        Step();
        var combo = level.hud!.comboText;
        var animator = combo.GetComponent<Animator>()!;

        level.comboSystem.AddCombo(1, 0f, 100);
        Step();
        // Checks the animator's state as well as the scale, so the growth is tied to the pop state
        // and not to some other change.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(LevelVisuals.PopState));
        Assert.True(combo.transform.localScale.X > 1.1f);
        Steps(20);
        // Back at rest first, so the second hit has to start a new pop rather than ride on the
        // tail of the first.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(LevelVisuals.IdleState));
        Assert.Equal(1f, combo.transform.localScale.X, 2);

        level.comboSystem.AddCombo(1, 0f, 100);
        Step();
        Assert.True(combo.transform.localScale.X > 1.1f);

        level.comboSystem.BreakCombo();
        Steps(20);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(LevelVisuals.HiddenState));
        // The text component itself is switched off at the end of a break, so no old count stays
        // on screen.
        Assert.False(combo.enabled);
    }
}
