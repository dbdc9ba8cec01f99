using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.Visuals;

/// <summary>
/// The colour palettes keep apart what a player must tell apart. Measure: each colour is seen
/// through the Machado, Oliveira and Fernandes (2009) dichromat model at severity 1.0 in linear RGB,
/// and two colours count as apart when their CIEDE2000 difference (CIELAB, D65) is at least 10, for
/// every pair of judgement colours (Perfect, Great, Good, Bad, Miss) and every pair of note colours.
/// Judgement texts and notes keep a WCAG contrast of at least 3:1 on every part of the level's
/// background, as they are and as the palette's own viewer sees them; the judgements of a dedicated
/// palette darken step by step from Perfect to Miss (CIELAB L*), so they stay apart in greyscale.
/// </summary>
public class ColorPaletteTests : EngineTest
{
    public const double MinDifference = 10;
    public const double MinContrast = 3;
    public const double MinLightnessStep = 8;

    public static readonly Vision[] Deficiencies = { Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia };

    /// <summary>Each dedicated palette with the vision it is made for.</summary>
    public static TheoryData<string, Vision> Dedicated => new()
    {
        { "Protanopia", Vision.Protanopia },
        { "Deuteranopia", Vision.Deuteranopia },
        { "Tritanopia", Vision.Tritanopia },
    };

    /// <summary>Every palette with the vision it is made for.</summary>
    public static TheoryData<string, Vision> Palettes
    {
        get
        {
            var data = Dedicated;
            data.Add("Standard", Vision.Normal);
            return data;
        }
    }

    /// <summary>The judgement colours of a palette: its hit levels' and its miss colour, by name.</summary>
    private static List<(string name, Color color)> Judgements(ColorPalette palette)
    {
        var list = palette.Recolour(HitWindowPresets.Standard).Select(w => (w.name, w.color)).ToList();
        list.Add((HitLevelPalette.MissName, palette.miss));
        return list;
    }

    private static List<(string name, Color color)> Notes(ColorPalette palette) =>
        palette.NoteColours().Select(n => (n.name, n.color)).ToList();

    /// <summary>Every pair closer than the threshold with <paramref name="vision"/>, described.</summary>
    private static List<string> TooClose(List<(string name, Color color)> colours, Vision vision)
    {
        var close = new List<string>();
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++)
            {
                double d = ColorVision.Difference(colours[i].color, colours[j].color, vision);
                if (d < MinDifference) close.Add($"{colours[i].name}/{colours[j].name} ΔE00 {d:0.0}");
            }
        return close;
    }

    [Theory]
    [MemberData(nameof(Dedicated))]
    public void A_dedicated_palette_keeps_every_judgement_and_note_colour_apart_for_its_vision_and_for_normal_vision(string id, Vision vision)
    {
        var palette = ColorPalettes.ById(id);
        Assert.Equal(id, palette.id);
        foreach (var v in new[] { vision, Vision.Normal })
        {
            Assert.Empty(TooClose(Judgements(palette), v));
            Assert.Empty(TooClose(Notes(palette), v));
        }
        // The bands carry the level colours, so the bar and graph are as far apart as the judgements.
        foreach (var level in palette.Recolour(HitWindowPresets.Standard)) Assert.Equal(level.color, level.bandColor);
    }

    [Theory]
    [InlineData(Vision.Protanopia, "Perfect/Good")]
    [InlineData(Vision.Deuteranopia, "Perfect/Bad")]
    [InlineData(Vision.Tritanopia, "Great/Good")]
    public void The_standard_colours_run_together_for_every_deficiency(Vision vision, string closePair)
    {
        var close = TooClose(Judgements(ColorPalettes.Standard), vision);
        Assert.Contains(close, c => c.StartsWith(closePair + " ", StringComparison.Ordinal));
        // Amber and lime notes look alike to both red-green deficiencies.
        if (vision != Vision.Tritanopia) Assert.Contains(TooClose(Notes(ColorPalettes.Standard), vision), c => c.StartsWith("Amber/Lime ", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Judgement_texts_and_notes_stand_out_on_every_part_of_the_level_background(string id, Vision vision)
    {
        var palette = ColorPalettes.ById(id);
        var backgrounds = LevelBackgrounds();
        foreach (var (name, colour) in Judgements(palette).Concat(Notes(palette)))
            foreach (var background in backgrounds)
                foreach (var v in new[] { Vision.Normal, vision })
                {
                    double contrast = ColorVision.Contrast(colour, background, v);
                    Assert.True(contrast >= MinContrast, $"{id} {name} has contrast {contrast:0.00} on {background} ({v})");
                }
    }

    [Theory]
    [InlineData("Protanopia")]
    [InlineData("Deuteranopia")]
    [InlineData("Tritanopia")]
    public void A_dedicated_palettes_judgements_darken_from_Perfect_to_Miss(string id)
    {
        var judgements = Judgements(ColorPalettes.ById(id));
        for (int i = 1; i < judgements.Count; i++)
        {
            double step = ColorVision.Lightness(judgements[i - 1].color) - ColorVision.Lightness(judgements[i].color);
            Assert.True(step >= MinLightnessStep, $"{id}: {judgements[i - 1].name} to {judgements[i].name} darkens by {step:0.0} L*");
        }
    }

    /// <summary>The camera's clear colour and the sky gradient laid over it, top to bottom, as a level draws them.</summary>
    private static List<Color> LevelBackgrounds()
    {
        LevelRig.StartAudio();
        var level = LevelRig.Load(LevelRig.Song(LevelRig.MixedChart(), clipSeconds: 4f), new LevelOptions { playOnAwake = false });
        var clear = level.camera.backgroundColor;
        var sky = level.root.GetComponentsInChildren<SpriteRenderer>().First(r => r.gameObject.name == "Sky").sprite!.texture!;
        var list = new List<Color> { clear };
        for (int i = 0; i <= 8; i++)
            list.Add(ColorVision.Over(sky.GetPixel(sky.width / 2, (sky.height - 1) * i / 8), clear));
        return list;
    }

    [Fact]
    public void A_level_draws_judgements_bands_misses_and_notes_in_its_palette_and_keeps_its_windows_and_score_keys()
    {
        LevelRig.StartAudio();
        var palette = ColorPalettes.Tritanopia;
        var level = LevelRig.Load(LevelRig.Song(LevelRig.MixedChart(), clipSeconds: 12f),
            new LevelOptions { hitWindows = HitWindowPresets.Strict, palette = palette, delaySeconds = 0 });
        var windows = level.statsSystem.windows;
        var judgements = level.root.GetComponent<JudgementFeed>()!;
        var expected = Judgements(palette);
        for (int i = 0; i < windows.Count; i++)
        {
            Assert.Equal(HitWindowPresets.Strict[i].milliseconds, windows[i].milliseconds);
            Assert.Equal(expected[i].color, windows[i].bandColor);
            Assert.Equal(expected[i].color, judgements.ColorOf(windows[i].name));
            Assert.NotEqual(HitWindowPresets.Strict[i].color, windows[i].color);
        }
        Assert.Equal(palette.miss, judgements.ColorOf(HitLevelPalette.MissName));
        Assert.Equal(palette.miss, level.hud!.missedText.color);
        Assert.Equal("Score3#Strict", BestScoreKeys.For(3, windows));

        // Every note that comes in takes one of the palette's note colours (outlines follow it, lightened).
        var allowed = Notes(palette).Select(n => n.color).ToList();
        var seen = new HashSet<Color>();
        for (int frame = 0; frame < 240; frame++)
        {
            Step();
            foreach (var note in level.root.GetComponentsInChildren<Note>())
                foreach (var r in note.GetComponentsInChildren<SpriteRenderer>())
                    if (r.gameObject.name != ColorfulNotesHandler.SwipeIndicatorName && r.GetComponent<ColorFollower>() == null)
                    {
                        Assert.Contains(r.color, allowed);
                        seen.Add(r.color);
                    }
        }
        Assert.NotEmpty(seen);
        Assert.Equal(allowed, level.colorfulNotes.randomColors.Select(e => e.color));
    }

    [Fact]
    public void The_standard_palette_leaves_the_table_as_it_is()
    {
        Assert.Same(HitWindowPresets.Strict, ColorPalettes.Standard.Recolour(HitWindowPresets.Strict));
        Assert.Equal(HitLevelPalette.Miss, ColorPalettes.Standard.miss);
    }

    [Fact]
    public void A_table_with_more_levels_than_colours_gives_the_extra_levels_the_last_colour()
    {
        var wide = new HitWindowTable("Wide", "#Wide", Enumerable.Range(1, 6).Select(i => new HitWindow("L" + i, i * 20f, 1f / i)).ToArray(), 2);
        var recoloured = ColorPalettes.Deuteranopia.Recolour(wide);
        Assert.Equal(recoloured[3].color, recoloured[5].color);
        Assert.NotEqual(recoloured[2].color, recoloured[3].color);
        Assert.Equal(("Wide", "#Wide", 2), (recoloured.id, recoloured.scoreKeySuffix, recoloured.releaseLevel));
    }
}
