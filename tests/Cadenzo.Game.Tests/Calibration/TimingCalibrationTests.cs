/*
 * Steps time by hand and checks what the calibration scene measures from taps, when its marker is
 * lit, and when its clicks start. Most tests call Open for a stepped rig and a loaded scene; tap
 * tests then feed scripted key changes through TapAlong, while the marker test samples markerLit
 * after each frame. The late-device test builds its own clock and audio device, because it has to
 * control when buffers are pulled. PlayerOffsets is static state, so tests that check the saved
 * audio offset set it before opening the scene.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.Calibration;

/// <summary>The calibration scene: taps against a steady click, judged by when they happened.</summary>
public class TimingCalibrationTests : EngineTest
{
    /// <summary>
    /// The load callback assigns calibration, and the non-null return relies on that callback
    /// having run by the end of the one frame stepped here.
    /// </summary>
    private static (SteppedClockRig rig, TimingCalibration calibration) Open()
    {
        var rig = new SteppedClockRig(60, phaseOfFrame: 0.37);
        GameBuild.Register();
        TimingCalibration? calibration = null;
        SceneManager.LoadSceneNow(CalibrationScene.SceneName, _ => calibration = CalibrationScene.Create(), -1);
        rig.Frame();
        return (rig, calibration!);
    }

    /// <summary>Taps the Space key at the clicks from <paramref name="firstClick"/> on (the first click is 0),
    /// each at the click's time plus its offset (ms), each tap 30 ms long.</summary>
    private static void TapAlong(SteppedClockRig rig, TimingCalibration calibration, IReadOnlyList<double> offsetsMs, int firstClick)
    {
        // Changes are kept in the order they are added, so a release must come before the next
        // press: clicks have to lie further apart than 30 ms plus any shift between neighbouring
        // offsets.
        var changes = new List<(long at, bool down)>();
        for (int i = 0; i < offsetsMs.Count; i++)
        {
            double clickSongTime = (firstClick + i) * calibration.beatSeconds;
            long at = rig.InstantOfSongTime(calibration.clock, clickSongTime + offsetsMs[i] / 1000);
            changes.Add((at, true));
            changes.Add((at + EngineClock.FromSeconds(0.03), false));
        }
        int next = 0;
        while (next < changes.Count)
        {
            long frame = EngineClock.FromSeconds(rig.NextFrameSeconds);
            // Before each frame, hands over the changes due by that frame's time, stamped with
            // their own instants. A tap between two frames is thus judged by when it happened, not
            // by the frame that handles it.
            for (; next < changes.Count && changes[next].at <= frame; next++)
                InputRig.SetKeyHeld(KeyCode.Space, changes[next].down, changes[next].at);
            rig.Frame();
        }
        rig.Frame();
    }

    [Fact]
    public void A_scripted_tap_sequence_gives_its_median_and_spread_and_saves_the_median_as_the_audio_offset()
    {
        PlayerOffsets.audioMilliseconds = 80f; // the measurement does not include the old offset
        var (rig, calibration) = Open();
        var offsets = Enumerable.Range(0, 16).Select(i => 20.0 + (i % 2 == 0 ? -6 : 6)).ToList(); // median 20, spread 6
        Assert.False(calibration.SaveButton!.gameObject.activeSelf);

        TapAlong(rig, calibration, offsets.Take(15).ToList(), firstClick: 1);
        Assert.False(calibration.hasResult);
        Assert.False(calibration.SaveAudioOffset());
        // The fifteenth tap has index 14, which is even, so its offset is 20 - 6 = 14 ms. One tap
        // short of sixteen there is feedback on the tap but no result.
        Assert.Equal("Tap 15: +14.0 ms", calibration.LastTapTxt!.text);

        // The last tap goes to click 16, the one after those already used, since the song clock
        // has moved on. With it there are eight taps at 14 ms and eight at 26 ms: median 20, each
        // 6 away.
        TapAlong(rig, calibration, offsets.Skip(15).ToList(), firstClick: 16);
        Assert.True(calibration.hasResult);
        Assert.Equal(20.0, calibration.MedianMilliseconds, 1);
        Assert.Equal(6.0, calibration.SpreadMilliseconds, 1);
        Assert.True(calibration.SaveButton.gameObject.activeSelf);
        Assert.StartsWith("Median +20.0 ms, spread 6.0 ms over 16 taps.", calibration.StatusTxt!.text);

        calibration.SaveButton.onClick.Invoke();
        Assert.Equal(20f, PlayerOffsets.audioMilliseconds, 1);
    }

    [Fact]
    public void Scattered_taps_are_not_saved_and_the_status_says_what_to_do()
    {
        PlayerOffsets.audioMilliseconds = 7f;
        var (rig, calibration) = Open();
        // The median is -2.5 ms and eight of the sixteen taps lie more than 50 ms from it. The
        // count is enough for a result, so only canSave keeps the old 7 ms in place.
        var offsets = Enumerable.Range(0, 16).Select(i => -100.0 + i * 13).ToList(); // −100 to +95 ms

        TapAlong(rig, calibration, offsets, firstClick: 1);

        Assert.True(calibration.hasResult);
        Assert.False(calibration.canSave);
        Assert.False(calibration.SaveButton!.gameObject.activeSelf);
        Assert.False(calibration.SaveAudioOffset());
        Assert.Equal(7f, PlayerOffsets.audioMilliseconds);
        Assert.StartsWith("Too scattered to save: spread ", calibration.StatusTxt!.text);
        Assert.EndsWith("Press Restart\nand tap again, steadily on each click.", calibration.StatusTxt.text);
    }

    /// <summary>
    /// Seconds since the latest beat: with a beat of 0.5, position 1.2 gives 0.2. The 1e-9 counts a
    /// position a rounding error short of a beat as on it, so the result can be slightly below
    /// zero, which is why the range checks start at -1e-9.
    /// </summary>
    private static double IntoBeat(double position, double beat) => position - Math.Floor(position / beat + 1e-9) * beat;

    [Fact]
    public void The_marker_flashes_on_each_click_moved_by_the_visual_offset()
    {
        var (rig, calibration) = Open();
        var lit = new List<double>();
        while (rig.NowSeconds < 4)
        {
            rig.Frame();
            if (calibration.markerLit) lit.Add(calibration.clock.PositionAt(EngineClock.FromSeconds(rig.NowSeconds)));
        }
        // Assert.All passes on an empty list, so a marker that never lights has to be caught here.
        Assert.NotEmpty(lit);
        double beat = calibration.beatSeconds;
        Assert.All(lit, p => Assert.InRange(IntoBeat(p, beat), -1e-9, TimingCalibration.FlashSeconds));

        calibration.NudgeVisualOffset(50f);
        Assert.Equal(50f, PlayerOffsets.visualMilliseconds);
        lit.Clear();
        while (rig.NowSeconds < 8)
        {
            rig.Frame();
            if (calibration.markerLit) lit.Add(calibration.clock.PositionAt(EngineClock.FromSeconds(rig.NowSeconds)));
        }
        // Drawn 50 ms further along: the flash starts 50 ms before each click.
        Assert.All(lit, p => Assert.InRange(IntoBeat(p + 0.05, beat), -1e-9, TimingCalibration.FlashSeconds));
        // At least one lit frame must fall in the last 49 ms before a click; with a beat of 0.5
        // that is beyond 0.451. This shows the flash really starts early.
        Assert.Contains(lit, p => IntoBeat(p, beat) > beat - 0.05 + 0.001);
    }

    [Fact]
    public void On_a_device_whose_pulls_come_late_the_clicks_start_once_the_clock_has_settled()
    {
        long ticks = 0;
        EngineClock.UseSource(() => ticks);
        // Four buffers, nothing until 0.3 s, half a second of pulls, 0.4 s more of nothing: the clock
        // can settle only a second after that, at 2.2 s.
        var device = new LatePullingDevice { PausesAfterFirstBuffers = 0.3, PausesAgain = 0.4 };
        AudioEngine.Start(device);
        device.RunUntil(0);
        GameBuild.Register();
        TimingCalibration? calibration = null;
        SceneManager.LoadSceneNow(CalibrationScene.SceneName, _ => calibration = CalibrationScene.Create(), -1);
        // Time moves first, then the device pulls up to that time, then the frame runs, so each
        // frame sees the pulls made by its own instant.
        void Frame()
        {
            ticks += EngineClock.FromSeconds(1.0 / 60);
            device.RunUntil(EngineClock.ToSeconds(ticks));
            FrameLoop.Step(1.0 / 60);
        }
        Frame();
        calibration!.leadIn = 0; // no lead-in: the clicks would start with the first planned wait
        calibration.Begin();

        bool settledBeforeHeard = false;
        while (calibration.clock.PositionAt(ticks) < 0 && ticks < EngineClock.FromSeconds(5))
        {
            // Read before the frame is stepped, so when the loop ends this tells whether the clock
            // had settled one frame before the position reached zero. The 5 s limit ends the loop
            // if the clicks never start.
            settledBeforeHeard = AudioSettings.clockSettled;
            Frame();
        }
        Assert.True(settledBeforeHeard, "the first click was heard before the clock settled");
        // The lower bound is the settling time worked out above: 0.3 + 0.5 + 0.4 + 1. The upper
        // one allows the frame run before Begin, the longest wait with its margin, and 0.1 s of
        // slack.
        Assert.InRange(EngineClock.ToSeconds(ticks), 2.2, 0.017 + OutputSettleWait.MaxWaitSeconds + OutputSettleWait.HoldMarginSeconds + 0.1);
        Assert.Contains(LogLines.Messages(LogLevel.Info), m => m.StartsWith("Calibration: the sound clock has not settled yet; the start is held"));
        Assert.Contains(LogLines.Messages(LogLevel.Info), m => m.StartsWith("Calibration: the sound clock settled after holding the start"));
        // The click plays where the calibration's clock puts its first beat.
        for (int i = 0; i < 20; i++) Frame();
        Assert.True(calibration.clickSource!.isPlaying);
        // After those twenty frames, a third of a second, the source's playback time and the
        // clock's position may differ by 60 ms at most.
        Assert.InRange(calibration.clock.PositionAt(ticks) - calibration.clickSource.time, -0.06, 0.06);
    }
}
