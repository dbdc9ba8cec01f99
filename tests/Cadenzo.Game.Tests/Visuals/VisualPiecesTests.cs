/*
 * Checks the look of a level through pure functions of time, name or index, and through images
 * read back pixel by pixel. Pulse, label, colour and lane tests compare returned values at chosen
 * points. The pill and arrow tests build a sprite and sample its texture. The base class gives
 * each test a fresh engine state.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Visuals;

/// <summary>The small rules of the level's look: beat pulse, label timing, judgement colours and the drawn images.</summary>
public class VisualPiecesTests : EngineTest
{
    [Theory]
    [InlineData(2.0f, 0.5f, 1f)]      // on a beat
    [InlineData(-0.5f, 0.5f, 0f)]     // before the song
    [InlineData(1.0f, 0f, 0f)]        // no tempo yet
    [InlineData(float.NaN, 0.5f, 0f)]
    public void Beat_pulse_peaks_on_the_beat_and_rests_otherwise(float position, float secPerBeat, float expected)
    {
        Assert.Equal(expected, BeatPulse.PulseAt(position, secPerBeat), 3);
    }

    [Fact]
    public void Beat_pulse_decays_between_beats()
    {
        // With a beat every 0.5 s, 2.05 lies a tenth of the way past the beat at 2.0 and 2.45 nine
        // tenths, so the pulse must still be above zero just before the next beat.
        float early = BeatPulse.PulseAt(2.05f, 0.5f), late = BeatPulse.PulseAt(2.45f, 0.5f);
        Assert.True(early > late && late > 0f);
    }

    [Fact]
    public void Hit_level_label_pops_large_settles_then_fades()
    {
        Assert.Equal(HitLevelPop.PopScale, HitLevelPop.ScaleAt(0f));
        Assert.Equal(1f, HitLevelPop.ScaleAt(HitLevelPop.PopSeconds));
        Assert.True(HitLevelPop.ScaleAt(HitLevelPop.PopSeconds * 0.5f) < HitLevelPop.PopScale);
        // Sampled at 0.9 of the hold, clear of the point where fading begins.
        Assert.Equal(1f, HitLevelPop.AlphaAt(HitLevelPop.HoldSeconds * 0.9f));
        Assert.Equal(0f, HitLevelPop.AlphaAt(HitLevelPop.HoldSeconds + HitLevelPop.FadeSeconds));
    }

    [Fact]
    public void Every_judgement_has_its_own_colour()
    {
        string[] names = { "Perfect", "Great", "Good", "Bad", HitLevelPalette.MissName, "" };
        var colours = names.Select(HitLevelPalette.ColorOf).ToList();
        Assert.Equal(names.Length, colours.Distinct().Count());
        Assert.Equal(Color.FromHex("#ffd23f"), HitLevelPalette.ColorOf("Perfect"));
    }

    [Fact]
    public void Neighbouring_lanes_are_tinted_differently()
    {
        // The last pair is 7 and 8. Since tint 8 equals tint 0, this also proves that the
        // pattern's wrap puts no equal neighbours together.
        for (int i = 0; i < 8; i++) Assert.NotEqual(LevelVisuals.LaneTint(i), LevelVisuals.LaneTint(i + 1));
        Assert.Equal(LevelVisuals.LaneTint(0), LevelVisuals.LaneTint(8));
    }

    [Fact]
    public void Pill_image_is_solid_inside_clear_at_its_corners_and_padded_against_bleeding()
    {
        var sprite = VisualTextures.Pill(new Vector2(1.2f, 0.4f));
        var tex = sprite.texture!;
        var r = sprite.rect;
        // The rect leaves out one column of padding at each side, so pixel (1, 1) below is the
        // first corner pixel inside it.
        Assert.Equal(tex.width - 2, (int)r.width);
        Assert.Equal(1f, tex.GetPixel(tex.width / 2, tex.height / 2).a, 2);
        Assert.Equal(0f, tex.GetPixel(1, 1).a, 2);
        // The padding repeats the edge it borders.
        Assert.Equal(tex.GetPixel(1, tex.height / 2), tex.GetPixel(0, tex.height / 2));
        // Made once per size.
        Assert.Same(sprite, VisualTextures.Pill(new Vector2(1.2f, 0.4f)));
    }

    [Fact]
    public void Swipe_arrow_is_white_in_the_middle_and_outlined_dark()
    {
        var tex = VisualTextures.Arrow(new Vector2(0.6f, 0.6f)).texture!;
        var middle = tex.GetPixel(tex.width / 2, tex.height / 2);
        Assert.True(middle.r > 0.95f && middle.a > 0.95f);
        // Along the shaft's side, past the white: the dark outline.
        bool dark = false;
        for (int x = tex.width / 2; x < tex.width; x++)
        {
            // Alpha is tested along with red, because a transparent pixel may also hold a low red
            // value.
            var c = tex.GetPixel(x, (int)(tex.height * 0.8f));
            if (c.a > 0.5f && c.r < 0.3f) { dark = true; break; }
        }
        Assert.True(dark);
    }
}
