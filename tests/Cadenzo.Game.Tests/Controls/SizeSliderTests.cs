/*
 * Checks the size slider and the path of the button scale from it to the buttons. Moving the
 * slider writes the "scale" setting and two shared values, MenuButtons.BtnsScale for editor
 * buttons and Buttons.BtnScale for in-play ones, and the buttons copy their value to their
 * transform on the next frame. At scene start the direction is reversed: the slider and the
 * buttons each read the setting, bounded to the slider's range. Because the shared values outlive
 * a scene, a restart is imitated by resetting them.
 */
using System.Numerics;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Game.Tests.Controls;

public class SizeSliderTests : EngineTest
{
    private readonly LayoutRig rig = new();


    /// <summary>
    /// Builds a slider from 0.5 to 1.5, standing at 1, with the iBtnSizer component that ties it to
    /// the scale. The start value is set without a change event, so building the slider stores
    /// nothing.
    /// </summary>
    private static Slider SizeSlider(Canvas canvas)
    {
        var go = new GameObject("Size");
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>();
        var slider = go.AddComponent<Slider>();
        slider.minValue = 0.5f;
        slider.maxValue = 1.5f;
        slider.SetValueWithoutNotify(1f);
        go.AddComponent<iBtnSizer>();
        return slider;
    }

    [Fact]
    public void Without_a_stored_scale_both_scales_stay_1()
    {
        var canvas = LayoutRig.Canvas();
        var slider = SizeSlider(canvas);
        var copy = LayoutRig.EditorButton(canvas, "A", new Vector2(300, 300));
        var play = LayoutRig.InPlayButton(canvas, "B", new Vector2(600, 300));
        rig.Step();
        rig.Step();
        Assert.Equal(1f, slider.value);
        Assert.Equal(1f, MenuButtons.BtnsScale);
        Assert.Equal(1f, Buttons.BtnScale);
        Assert.Equal(Vector3.One, copy.transform.localScale);
        Assert.Equal(Vector3.One, play.transform.localScale);
        // Scene start must not write the default, so the setting stays absent until a size is
        // chosen.
        Assert.False(StoredSettings.HasKey("scale"));
    }

    [Fact]
    public void The_slider_shows_the_stored_scale_before_it_listens_so_showing_it_changes_nothing()
    {
        StoredSettings.SetFloat("scale", 1.2f);
        var canvas = LayoutRig.Canvas();
        // No buttons are built here, because a button reads the stored scale at start and sets its
        // shared value itself, which would hide whether the slider's listener had fired.
        var slider = SizeSlider(canvas);
        rig.Step();
        Assert.Equal(1.2f, slider.value);
        // Had the listener been attached first, showing the value would have set the shared scales.
        Assert.Equal(1f, MenuButtons.BtnsScale);
        Assert.Equal(1f, Buttons.BtnScale);
    }

    [Fact]
    public void Moving_the_slider_stores_the_scale_at_once_and_every_button_takes_it_next_frame()
    {
        var canvas = LayoutRig.Canvas();
        var slider = SizeSlider(canvas);
        var copy = LayoutRig.EditorButton(canvas, "A", new Vector2(300, 300));
        var play = LayoutRig.InPlayButton(canvas, "B", new Vector2(600, 300));
        rig.Step();

        // Setting the value runs the listener at once, so the setting and both shared values are
        // checked before a frame is stepped. The transforms follow only in the next one.
        slider.value = 1.4f;
        Assert.Equal(1.4f, StoredSettings.GetFloat("scale"));
        Assert.Equal(1.4f, MenuButtons.BtnsScale);
        Assert.Equal(1.4f, Buttons.BtnScale);
        rig.Step();
        Assert.Equal(new Vector3(1.4f), copy.transform.localScale);
        Assert.Equal(new Vector3(1.4f), play.transform.localScale);
    }

    // A value the slider cannot offer (a hand-edited file, another program) is used bounded to its range.
    [Theory]
    [InlineData("2.1e9", 1.5f)]
    [InlineData("1.6", 1.5f)]
    [InlineData("-3", 0.5f)]
    [InlineData("0", 0.5f)]
    [InlineData("0.49", 0.5f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("1.5", 1.5f)]
    [InlineData("1.25", 1.25f)]
    public void A_stored_scale_from_the_file_is_bounded_to_the_sliders_range(string stored, float used)
    {
        string folder = Path.Combine(DataDir, "from-file");
        Directory.CreateDirectory(folder);
        // The number goes into the file as text, so values the slider could not produce, such as
        // 2.1e9, reach the game through the normal reading of settings.
        string text = "{ \"ints\": {}, \"floats\": { \"scale\": " + stored + " }, \"strings\": {} }";
        File.WriteAllText(Path.Combine(folder, StoredSettings.FileName), text);
        // Must come before the scene is built, so that the settings are read from the prepared
        // folder at start.
        DataFolder.Override(folder);

        var canvas = LayoutRig.Canvas();
        var slider = SizeSlider(canvas);
        var copy = LayoutRig.EditorButton(canvas, "A", new Vector2(300, 300));
        var play = LayoutRig.InPlayButton(canvas, "B", new Vector2(600, 300));
        rig.Step();
        rig.Step();

        Assert.Equal(used, slider.value);
        Assert.Equal(new Vector3(used), copy.transform.localScale);
        Assert.Equal(new Vector3(used), play.transform.localScale);
        // Only a value changed by bounding counts as outside: 1.6 is used as 1.5 and logs a
        // warning, while 0.5 and 1.5 lie on the limits and log none.
        bool outside = float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture) != used;
        // The slider and both buttons use the scale over two frames, yet the warning may appear
        // only once.
        Assert.Equal(outside ? 1 : 0, LogLines.Entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("stored button scale")));
        // Only read bounded: the file keeps what it holds until the player sets a size.
        Assert.Equal(float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture), StoredSettings.GetFloat("scale"));
    }

    [Fact]
    public void A_later_scene_start_reads_the_scale_back_from_stored_settings()
    {
        var canvas = LayoutRig.Canvas();
        var slider = SizeSlider(canvas);
        rig.Step();
        slider.value = 0.8f;
        // Puts both shared scales back to 1, so the 0.8 checked below can come only from stored
        // settings.
        LayoutRig.ResetScales(); // a new run of the program
        Component.DestroyImmediate(canvas.gameObject);

        // The new level has no slider, which shows that an in-play button picks up the stored
        // scale by itself.
        var level = LayoutRig.Canvas("Level");
        var play = LayoutRig.InPlayButton(level, "B", new Vector2(600, 300));
        rig.Step();
        Assert.Equal(0.8f, Buttons.BtnScale);
        Assert.Equal(new Vector3(0.8f), play.transform.localScale);
    }
}
