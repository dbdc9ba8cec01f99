/*
 * Checks the stored player settings from both ends: what the setters keep and what the getters
 * make of missing or unusable stored values. Some tests stop at the store, while others load a
 * level through LevelRig and step it at 60 frames a second to see the settings act on lane keys
 * and falling notes. Values written straight through StoredSettings pass by the setters' checks,
 * which is how the fallbacks on reading are reached.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Game.Tests.Settings;

public class PlayerSettingsTests : EngineTest
{
    /// <summary>
    /// Odd lane counts put Space in the middle lane: with 5 lanes it is the third key, with 7 the
    /// fourth.
    /// </summary>
    [Theory]
    [InlineData(4, "D F J K")]
    [InlineData(5, "D F Space J K")]
    [InlineData(6, "S D F J K L")]
    [InlineData(7, "S D F Space J K L")]
    [InlineData(8, "A S D F J K L ;")]
    [InlineData(2, "F J")]
    public void Default_lane_keys_for_each_lane_count(int lanes, string expected) =>
        Assert.Equal(expected, string.Join(" ", LaneKeys.For(lanes).Select(LaneKeys.KeyLabel)));

    [Fact]
    public void Stored_lane_keys_round_trip_and_bad_ones_are_refused_or_fall_back()
    {
        // Store returns null when it accepts the keys and otherwise the message for the player, so
        // the refusals below compare its result with a text.
        Assert.Null(LaneKeys.Store(4, [KeyCode.Z, KeyCode.X, KeyCode.Period, KeyCode.Slash]));
        Assert.Equal([KeyCode.Z, KeyCode.X, KeyCode.Period, KeyCode.Slash], LaneKeys.For(4));
        Assert.Equal(LaneKeys.Default(6), LaneKeys.For(6)); // other lane counts keep theirs

        // Messages count lanes from 1 while the array counts from 0: the second Z clashes with
        // index 0, named lane 1.
        Assert.Equal("Z already presses lane 1; choose another key.", LaneKeys.Store(4, [KeyCode.Z, KeyCode.Z, KeyCode.A, KeyCode.B]));
        Assert.Equal("Escape is kept for the menus; choose another key.", LaneKeys.Store(4, [KeyCode.Escape, KeyCode.X, KeyCode.A, KeyCode.B]));
        Assert.Equal("Give one key for each of the 4 lanes.", LaneKeys.Store(4, [KeyCode.A]));
        Assert.Equal([KeyCode.Z, KeyCode.X, KeyCode.Period, KeyCode.Slash], LaneKeys.For(4)); // refusals change nothing

        // Written past Store and its checks. One unusable part makes For drop the whole entry and
        // use the default keys, with a warning in the log.
        StoredSettings.SetString("LaneKeys5", "100,nonsense");
        Assert.Equal(LaneKeys.Default(5), LaneKeys.For(5));
        Assert.True(LogLines.Has(LogLevel.Warning, "The stored keys for 5 lanes ('100,nonsense') are not usable; the default keys are used."));
    }

    [Fact]
    public void A_levels_lanes_press_with_the_stored_keys()
    {
        LevelRig.StartAudio();
        // The keys are stored before the level loads, so the level is set up with them. Index 1 is
        // the second lane, here W.
        LaneKeys.Store(4, [KeyCode.Q, KeyCode.W, KeyCode.E, KeyCode.R]);
        var level = LevelRig.Load(LevelRig.Song([LevelRig.Note(1, 8, NoteAction.Tap)], 10f), new LevelOptions());
        FrameLoop.Step(1.0 / 60);
        InputRig.SetKeyHeld(KeyCode.W, true);
        FrameLoop.Step(1.0 / 60);
        Assert.True(InputRig.GetKey(level.options.KeyName(1)));
        Assert.False(InputRig.GetKey(level.options.KeyName(0)));
        InputRig.SetKeyHeld(KeyCode.W, false);
        // Leaving the scene takes the level away. W is then pressed anew, so a binding left behind
        // would show up as a held lane.
        SceneManager.LoadSceneNow("Empty", _ => { });
        FrameLoop.Step(1.0 / 60);
        InputRig.SetKeyHeld(KeyCode.W, true);
        FrameLoop.Step(1.0 / 60);
        Assert.False(InputRig.GetKey(level.options.KeyName(1))); // unbound when the level went
    }

    /// <summary>World units a note falls per second, over one second of play.</summary>
    private static float FallSpeed(int bpm)
    {
        LevelRig.StartAudio();
        // Five seconds are 5 × bpm / 60 beats: beat 8 at 96 bpm, about beat 13.3 at 160. The note
        // is thus due at the same time at either tempo.
        var song = LevelRig.Song([LevelRig.Note(0, 5f * bpm / 60f, NoteAction.Tap, bpm: bpm)], 20f, bpm); // due at 5 s
        var options = new LevelOptions { delaySeconds = 0 };
        options.beatSize = PlayerSettings.BeatSizeFor(bpm, options.playfield.LaneLength, options.beatSize);
        var level = LevelRig.Load(song, options);
        // 120 frames bring play to 2 s and the 60 below to 3 s, well before the note is due at 5
        // s. The distance fallen in that one second is the speed itself.
        for (int i = 0; i < 60 * 2; i++) FrameLoop.Step(1.0 / 60);
        // Single throws unless exactly one note is active, so the note must already be out on the
        // track after these 2 s.
        var note = level.trackManager.GetComponentsInChildren<Note>().Single(n => n.gameObject.activeInHierarchy);
        float y0 = note.transform.position.Y;
        for (int i = 0; i < 60; i++) FrameLoop.Step(1.0 / 60);
        return y0 - note.transform.position.Y;
    }

    [Fact]
    public void Notes_fall_at_the_chosen_speed_whatever_the_tempo_unless_tied_to_it()
    {
        // The speed is in lane lengths per second: at 0.5 a note covers half the lane each second,
        // at 96 bpm as at 160.
        PlayerSettings.scrollSpeed = 0.5f;
        float pixelsPerUnit = PlayfieldGeometry.PixelsPerWorldUnit(Screen.height);
        float slow = FallSpeed(96) * pixelsPerUnit, fast = FallSpeed(160) * pixelsPerUnit;
        float expected = 0.5f * PlayfieldGeometry.Default.LaneLength * pixelsPerUnit;
        Assert.Equal(expected, slow, expected * 0.01f);
        Assert.Equal(expected, fast, expected * 0.01f);

        // Tied to the tempo, the speeds stand in the ratio of the tempos, 160 / 96 or about 1.67.
        PlayerSettings.scrollFollowsTempo = true;
        Assert.Equal(160f / 96f, FallSpeed(160) / FallSpeed(96), 2);
    }

    [Fact]
    public void Settings_read_back_clamped_and_volumes_reach_the_mixer()
    {
        PlayerSettings.scrollSpeed = 99f;
        Assert.Equal(PlayerSettings.MaxScrollSpeed, PlayerSettings.scrollSpeed);
        StoredSettings.DeleteKey(PlayerSettings.ScrollSpeedKey);
        Assert.Equal(PlayerSettings.DefaultScrollSpeed, PlayerSettings.scrollSpeed);
        // 75 is not an accepted cap and reads back as 0, not as the nearest accepted one.
        PlayerSettings.frameCap = 75;
        Assert.Equal(0, PlayerSettings.frameCap);

        PlayerSettings.musicVolume = 0.3f;
        PlayerSettings.effectsVolume = 1.5f;
        // The mixer gets the volumes through this call. The 1.5 set above arrives as 1, the top of
        // the range.
        PlayerSettings.ApplyVolumes(AudioEngine.Mixer.Levels);
        Assert.Equal(0.3f, AudioEngine.Mixer.Levels.music);
        Assert.Equal(1f, AudioEngine.Mixer.Levels.effects);
    }
    /// <summary>
    /// 0.77 is 15.4 steps of 0.05 and goes to 15 steps, 0.75. Values outside 0.5 to 2 go to the
    /// nearer end, and NaN, which has no nearer end, gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.77f, 0.75f)] // kept to the 0.05 steps
    [InlineData(0.1f, 0.5f)]
    [InlineData(5f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void The_practice_rate_is_stored_in_steps_within_its_range(float set, float expected)
    {
        PlayerSettings.practiceRate = set;
        Assert.Equal(expected, PlayerSettings.practiceRate, 4);
        // The store must hold the corrected value too, not just the getter's answer; -1 would show
        // that nothing was written.
        Assert.Equal(expected, StoredSettings.GetFloat(PlayerSettings.PracticeRateKey, -1f), 4);
    }

    [Fact]
    public void The_practice_start_defaults_to_the_beginning_and_is_kept_within_two_minutes()
    {
        Assert.Equal(0f, PlayerSettings.practiceStart);
        Assert.Equal(1f, PlayerSettings.practiceRate);
        PlayerSettings.practiceStart = 30f;
        Assert.Equal(30f, StoredSettings.GetFloat(PlayerSettings.PracticeStartKey, -1f));
        PlayerSettings.practiceStart = 500f;
        Assert.Equal(PlayerSettings.MaxPracticeStart, PlayerSettings.practiceStart);
        // The setter never sees this value, so the getter has to apply the lower limit itself.
        StoredSettings.SetFloat(PlayerSettings.PracticeStartKey, -4f); // written by hand
        Assert.Equal(0f, PlayerSettings.practiceStart);
    }
}
