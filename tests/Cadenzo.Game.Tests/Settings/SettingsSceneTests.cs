/*
 * Opens the settings scene afresh in each test through OpenSettings, then works its rows and
 * compares the caption or status shown with the value stored. Rows are found by the name of the
 * object that holds the control, so renaming a row in the scene breaks its test. Some tests go
 * through the navigator and key taps; others call Next or set a slider's value directly, which
 * skips focus handling. With key taps the first one only shows the focus, and later ones act.
 */
using Cadenzo.Engine;
using Cadenzo.Game.Tests.Flow;

namespace Cadenzo.Game.Tests.Settings;

/// <summary>The settings scene driven by keys only, as a keyboard player uses it.</summary>
public class SettingsSceneTests : FlowTest
{

    /// <summary>
    /// First throws when no object has the name, so a missing control fails the test at once.
    /// </summary>
    private static T Find<T>(string objectName) where T : Component =>
        GameObject.FindObjectsOfType<T>().First(c => c.gameObject.name == objectName);

    /// <summary>
    /// Loads the scene and gives it two frames to come up before its objects are looked for.
    /// </summary>
    private static KeyboardNavigator OpenSettings()
    {
        Screen.SetSize(1080, 1920);
        SetBuildList(2, null, SettingsScene.Entry);
        SceneManager.LoadScene(SettingsScene.SceneName);
        Step();
        Step();
        // This flag is static and could still be set from earlier key use. Cleared, it makes the
        // first tap in each test show the focus and do nothing else, which the tap counts below
        // rely on.
        KeyboardNavigator.keyboardActive = false;
        return GameObject.FindObjectOfType<KeyboardNavigator>()!;
    }

    [Fact]
    public void A_lane_key_is_rebound_by_pressing_it_and_a_clash_is_refused_with_a_message()
    {
        var nav = OpenSettings();
        var status = Find<Text>("Status");
        // Lane is counted from 0, so 1 is the button the messages call lane 2. The lane count is
        // needed as well, since buttons for other counts may have the same lane.
        var lane2 = GameObject.FindObjectsOfType<KeyRebindButton>().First(b => b.lanes == 4 && b.lane == 1);

        nav.Focus(lane2.GetComponent<Button>());
        TapKey(KeyCode.Return); // shows the focus
        TapKey(KeyCode.Return); // listens
        Assert.True(lane2.isListening);
        TapKey(KeyCode.D);     // lane 1's key
        Assert.Equal("D already presses lane 1; choose another key.", status.text);
        // A refused key does not end listening, so the player can try another at once without
        // pressing Return again.
        Assert.True(lane2.isListening);
        TapKey(KeyCode.DownArrow); // a menu key: refused, and the focus does not move while listening
        Assert.Equal("DownArrow is kept for the menus; choose another key.", status.text);
        Assert.Same(lane2.GetComponent<Button>(), nav.focused);
        TapKey(KeyCode.G);
        Assert.False(lane2.isListening);
        Assert.Equal("Lane 2 of 4 is now G.", status.text);
        // Only the second key changes, from the default F to G; the other three lanes keep theirs.
        Assert.Equal([KeyCode.D, KeyCode.G, KeyCode.J, KeyCode.K], LaneKeys.For(4));
        Assert.Equal("G", lane2.caption!.text);

        // One Return is enough this time, because the focus is already shown.
        TapKey(KeyCode.Return);
        TapKey(KeyCode.Escape); // cancels listening, stays in the scene
        Assert.Equal("Key unchanged.", status.text);
        Assert.Equal(SettingsScene.SceneName, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Choices_and_sliders_store_at_once_and_Esc_goes_back()
    {
        var nav = OpenSettings();
        var noFail = GameObject.FindObjectsOfType<CycleChoice>().First(c => c.transform.parent!.gameObject.name == "No-fail Row");
        nav.Focus(noFail.GetComponent<Button>());
        // The first Return shows the focus and the second one moves the choice to On.
        TapKey(KeyCode.Return);
        TapKey(KeyCode.Return);
        Assert.True(PlayerSettings.noFail);
        Assert.Equal("On", noFail.caption!.text);

        var music = GameObject.FindObjectsOfType<Slider>().First(s => s.transform.parent!.gameObject.name == "Music volume Row");
        nav.Focus(music);
        // The focus has been shown since the first Return above, and moving it to another control
        // keeps it so. Both taps therefore move the slider.
        TapKey(KeyCode.LeftArrow);
        TapKey(KeyCode.LeftArrow);
        Assert.Equal(0.9f, PlayerSettings.musicVolume, 3);
        // The test never calls ApplyVolumes, so the slider itself must pass the new volume on to
        // the mixer.
        Assert.Equal(0.9f, AudioEngine.Mixer.Levels.music, 3);

        var audioOffset = GameObject.FindObjectsOfType<Slider>().First(s => s.transform.parent!.gameObject.name == "Audio offset Row");
        nav.Focus(audioOffset);
        TapKey(KeyCode.RightArrow);
        TapKey(KeyCode.RightArrow);
        Assert.Equal(2f, Cadenzo.PlayerOffsets.audioMilliseconds);
        Assert.Equal("+2 ms", audioOffset.transform.parent!.Find("Value")!.GetComponent<Text>()!.text);

        // No key button is listening now, so Escape leaves the scene instead of cancelling. The
        // short run gives the change time to finish before the active scene is read.
        TapKey(KeyCode.Escape);
        Run(0.1);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }
    [Fact]
    public void The_hit_windows_row_offers_each_preset_with_its_help_and_stores_the_choice()
    {
        OpenSettings();
        var row = GameObject.FindObjectsOfType<CycleChoice>().First(c => c.transform.parent!.gameObject.name == "Hit windows Row");
        Assert.Equal(new[] { "Standard", "Strict" }, row.options);
        Assert.Equal("Standard", row.caption!.text);
        var help = row.transform.parent!.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        // The help states the numbers, so a change to the windows must change this text too:
        // Strict's Perfect is 45 × 0.75 = 33.75 ms.
        Assert.Contains("How close a hit must be. Standard: Perfect ±45 ms; Strict: every window × 0.75. Each keeps its own bests.", help);

        row.Next();
        // The getter gives back the shared preset object, while the store holds only its name.
        Assert.Same(HitWindowPresets.Strict, PlayerSettings.hitWindows);
        Assert.Equal("Strict", StoredSettings.GetString(PlayerSettings.HitWindowsKey));
        // With two options, the second Next goes round from Strict to Standard.
        row.Next();
        Assert.Same(HitWindowPresets.Standard, PlayerSettings.hitWindows);
    }

    [Fact]
    public void The_colours_row_offers_each_palette_stores_the_choice_and_an_unknown_name_falls_back_to_standard()
    {
        OpenSettings();
        var row = GameObject.FindObjectsOfType<CycleChoice>().First(c => c.transform.parent!.gameObject.name == "Colours Row");
        Assert.Equal(new[] { "Standard", "Deuteranopia", "Protanopia", "Tritanopia" }, row.options);
        Assert.Equal("Standard", row.caption!.text);
        var help = row.transform.parent!.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(ColorPalettes.HelpLine, help);

        // Two steps from Standard pass Deuteranopia and stop at Protanopia.
        row.Next();
        row.Next();
        Assert.Same(ColorPalettes.Protanopia, PlayerSettings.colorPalette);
        Assert.Equal("Protanopia", StoredSettings.GetString(PlayerSettings.ColorPaletteKey));
        // No palette has this name. The getter must cope with it on reading, since a hand-written
        // value meets no check when stored.
        StoredSettings.SetString(PlayerSettings.ColorPaletteKey, "Sepia"); // written by hand
        Assert.Same(ColorPalettes.Standard, PlayerSettings.colorPalette);
    }

    [Fact]
    public void The_practice_rows_step_the_rate_by_0_05_and_show_the_start_as_minutes()
    {
        var nav = OpenSettings();
        var rate = GameObject.FindObjectsOfType<Slider>().First(s => s.transform.parent!.gameObject.name == "Practice rate Row");
        var rateShown = rate.transform.parent!.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Value");
        Assert.Equal("1.00×", rateShown.text);
        nav.Focus(rate);
        TapKey(KeyCode.LeftArrow); // the first key only shows the focus
        // Five steps of 0.05 take the rate from 1.00 to 0.75. The tap before the loop must not
        // count, or the result would be 0.70.
        for (int i = 0; i < 5; i++) TapKey(KeyCode.LeftArrow);
        Assert.Equal(0.75f, PlayerSettings.practiceRate, 4);
        Assert.Equal("0.75×", rateShown.text);

        var start = GameObject.FindObjectsOfType<Slider>().First(s => s.transform.parent!.gameObject.name == "Practice start Row");
        var startShown = start.transform.parent!.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Value");
        Assert.Equal("0:00", startShown.text);
        // Setting the value directly still stores it and updates the text, as moving the slider by
        // key does.
        start.value = 30f;
        Assert.Equal(30f, PlayerSettings.practiceStart);
        Assert.Equal("0:30", startShown.text);
        // The start is kept in whole seconds: 95.4 becomes 95, shown as 1:35, one minute and 35
        // seconds.
        start.value = 95.4f;
        Assert.Equal(95f, PlayerSettings.practiceStart);
        Assert.Equal("1:35", startShown.text);
    }

    [Fact]
    public void The_practice_pitch_row_defaults_to_kept_and_stores_turntable_and_the_loop_speed_up_is_stored()
    {
        OpenSettings();
        var pitch = GameObject.FindObjectsOfType<CycleChoice>().First(c => c.transform.parent!.gameObject.name == "Practice pitch Row");
        Assert.Equal(SettingsScene.PracticePitchChoices, pitch.options);
        Assert.Equal("Kept", pitch.caption!.text);
        Assert.True(PlayerSettings.practiceKeepPitch);
        pitch.Next();
        Assert.Equal("Turntable", pitch.caption.text);
        Assert.False(PlayerSettings.practiceKeepPitch);
        // The choice is stored as a number, 0 for off. Reading with -1 as the default tells a
        // stored 0 from a key never written.
        Assert.Equal(0, StoredSettings.GetInt(PlayerSettings.PracticeKeepPitchKey, -1));

        var speedUp = GameObject.FindObjectsOfType<CycleChoice>().First(c => c.transform.parent!.gameObject.name == "Loop speed-up Row");
        Assert.False(PlayerSettings.loopRateStep);
        // The speed-up is off until chosen, so one Next turns it on and stores 1.
        speedUp.Next();
        Assert.True(PlayerSettings.loopRateStep);
        Assert.Equal(1, StoredSettings.GetInt(PlayerSettings.LoopRateStepKey, -1));
    }
}
