/*
 * Plays a whole song by autoplay under each set of modifiers and checks that every note was judged
 * Perfect. Sets pairs each modifier text with both kinds of autoplay input, 8 × 2 = 16 cases,
 * because moved lanes and lines must be hit by keys and by touches alike.
 */
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.PlayModifiers;

/// <summary>No modifier changes what a perfect play scores: the autoplay takes every note at Perfect.</summary>
public class ModifierAutoplayTests : EngineTest
{
    public static TheoryData<string, AutoplayInput> Sets()
    {
        var data = new TheoryData<string, AutoplayInput>();
        foreach (var text in new[] { "mirror", "random:1", "random:-20270102", "sudden:80", "hidden:80", "upscroll,line:38", "upscroll,line:6,random:5,hidden:50", "line:31,mirror,sudden:40" })
            foreach (var input in new[] { AutoplayInput.Keys, AutoplayInput.Touches })
                data.Add(text, input);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Autoplay_scores_every_note_Perfect_with_the_modifiers_on(string text, AutoplayInput input)
    {
        Assert.True(Modifiers.TryParse(text, out var modifiers, out var problem), problem);
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart();
        // The scroll direction and line position are also passed as a playfield, worked out from
        // the same modifiers, so that both options describe one layout.
        var level = LevelRig.Load(LevelRig.Song(chart, clipSeconds: 26),
            new LevelOptions { autoplay = true, autoplayInput = input, modifiers = modifiers, playfield = modifiers.Geometry() });
        LevelRig.RunUntilFinished(level, maxFrames: 60 * 30);

        var stats = level.statsSystem;
        Assert.Equal(0, stats.missed);
        // Comparing with the chart's full count also catches a run that hit the frame cap early:
        // zero misses alone would not show notes that were never judged.
        Assert.Equal(chart.Count, stats.levels[0].count);
        Assert.Equal(chart.Count, stats.maxCombo);
    }
}
