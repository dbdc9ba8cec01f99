/*
 * Checks the lane cover first as plain geometry, through LaneCoverSpan, and then in a loaded level
 * where key taps resize it. The Level helper builds that level and returns its LevelModifiers
 * component, whose current values, drawn cover and hint the tests read. A resize has to reach
 * three places: the running level, the stored settings and the drawing.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.PlayModifiers;

/// <summary>The lane cover lies over the right part of the lanes in either scroll direction, and its
/// size keys change it during play, remembered in the settings.</summary>
public class LaneCoverTests : EngineTest
{
    public static TheoryData<ScrollDirection, float, LaneCover, int, float, float> Spans => new()
    {
        // direction, line share of the screen, cover, size %, world bottom and top
        { ScrollDirection.Down, 3f / 16, LaneCover.Sudden, 30, 4.1f, 8f },
        { ScrollDirection.Up, 3f / 16, LaneCover.Sudden, 30, -8f, -4.1f },
        { ScrollDirection.Down, 3f / 16, LaneCover.Hidden, 40, -4.4f, 0.2f },
        { ScrollDirection.Up, 3f / 16, LaneCover.Hidden, 40, -0.2f, 4.4f },
        { ScrollDirection.Down, 6f / 16, LaneCover.Sudden, 50, 3f, 8f },
        { ScrollDirection.Up, 1f / 16, LaneCover.Hidden, 80, -5f, 6.4f },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void The_cover_spans_its_share_of_the_lane_from_the_far_edge_or_from_the_line(ScrollDirection direction, float share, LaneCover cover, int percent, float bottom, float top)
    {
        var field = new PlayfieldGeometry(direction, share * PlayfieldGeometry.ViewHeight);
        var (b, t) = LaneCoverSpan.Of(cover, percent, field).WorldY(field);
        Assert.Equal(bottom, b, 4);
        Assert.Equal(top, t, 4);
    }

    /// <summary>
    /// The size of 50 must be ignored when the cover is off.
    /// </summary>
    [Fact]
    public void No_cover_covers_nothing() =>
        Assert.True(LaneCoverSpan.Of(LaneCover.Off, 50, PlayfieldGeometry.Default).IsEmpty);

    /// <summary>
    /// The lane's key is bound after loading, because its name comes from the level's own options,
    /// and before the first step, so the level's first frame already sees it.
    /// </summary>
    private static LevelModifiers Level(Modifiers modifiers, PlayfieldGeometry field, KeyCode? laneKey = null)
    {
        LevelRig.StartAudio();
        var level = LevelRig.Load(LevelRig.Song(LevelRig.MixedChart(), clipSeconds: 26), new LevelOptions { modifiers = modifiers, playfield = field });
        if (laneKey != null) InputRig.BindKey(level.options.KeyName(0), laneKey.Value);
        Step();
        return level.root.GetComponent<LevelModifiers>()!;
    }

    [Theory]
    [InlineData(ScrollDirection.Down)]
    [InlineData(ScrollDirection.Up)]
    public void The_size_keys_grow_and_shrink_the_drawn_cover_within_its_range_and_the_settings_keep_it(ScrollDirection direction)
    {
        var field = new PlayfieldGeometry(direction, PlayfieldGeometry.DefaultLineFromEdge);
        var modifiers = Level(new() { scroll = direction, cover = LaneCover.Sudden, coverPercent = 70 }, field);
        TapKey(ModifierSettings.CoverLargerKey);
        Assert.Equal(75, modifiers.current.coverPercent);
        Assert.Equal(75, ModifierSettings.laneCoverPercent);
        // One tap moves the size by 5, from 70 to 75. Four more would pass the maximum of 80, so
        // the size stops there, and two taps down give 70 again. Had the extra taps been counted
        // beyond the limit, the result would be higher.
        for (int i = 0; i < 4; i++) TapKey(ModifierSettings.CoverLargerKey);
        Assert.Equal(Modifiers.MaxCoverPercent, modifiers.current.coverPercent);
        TapKey(ModifierSettings.CoverSmallerKey);
        TapKey(ModifierSettings.CoverSmallerKey);
        Assert.Equal(70, modifiers.current.coverPercent);

        // What is drawn is the span of the size now.
        var (bottom, top) = LaneCoverSpan.Of(LaneCover.Sudden, 70, field).WorldY(field);
        // The drawn cover is placed by its centre, so its position is the middle of the span and
        // its height the span's length.
        Assert.Equal((bottom + top) / 2, modifiers.cover!.transform.localPosition.Y, 4);
        Assert.Equal(top - bottom, modifiers.cover.size.Y, 4);
        Assert.Contains("70%", modifiers.hint!.text);
        Assert.Contains("- / =", modifiers.hint.text);
    }

    [Fact]
    public void A_size_key_bound_to_a_lane_plays_the_lane_and_leaves_the_cover_alone()
    {
        // The larger key now belongs to lane 0, and the lane wins. The smaller key is still free
        // and takes the size from 30 to 25, so only the key in conflict loses its effect.
        var modifiers = Level(new() { cover = LaneCover.Hidden, coverPercent = 30 }, PlayfieldGeometry.Default, laneKey: ModifierSettings.CoverLargerKey);
        TapKey(ModifierSettings.CoverLargerKey);
        Assert.Equal(30, modifiers.current.coverPercent);
        TapKey(ModifierSettings.CoverSmallerKey);
        Assert.Equal(25, modifiers.current.coverPercent);
    }

    [Fact]
    public void A_watched_replay_keeps_the_cover_it_was_played_with()
    {
        var modifiers = Level(new() { cover = LaneCover.Sudden, coverPercent = 30 }, PlayfieldGeometry.Default);
        modifiers.adjustable = false;
        TapKey(ModifierSettings.CoverLargerKey);
        Assert.Equal(30, modifiers.current.coverPercent);
        // The setting is checked as well, since a tap could leave the level alone and still store
        // a new size for later plays.
        Assert.Equal(Modifiers.DefaultCoverPercent, ModifierSettings.laneCoverPercent);
    }
}
