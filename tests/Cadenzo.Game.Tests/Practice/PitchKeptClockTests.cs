using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.Practice;

/// <summary>
/// A click train played through the level's song, the mixer and the time stretcher: every click is
/// heard where the song clock says the song stands at that instant. The stretcher's frames are read
/// centred on their own output time, so no delay is left to compensate; what remains is each frame's
/// search shift and its place in the overlap, at most FrameLength / 4 × |1 − rate| + SearchFrames
/// source frames (4 to 5.3 ms of song time at 48 kHz), and on average under 2 ms.
/// </summary>
public class PitchKeptClockTests : EngineTest
{
    private const int Rate = 48000;
    private const double ClickEverySeconds = 0.37;

    /// <summary>A stereo clip of short decaying 2 kHz bursts, loudest at their first sample.</summary>
    private static AudioClip Clicks(double seconds, out List<double> clickTimes)
    {
        int frames = (int)(seconds * Rate);
        var data = new float[frames * 2];
        clickTimes = new List<double>();
        for (double t = 0.5; t < seconds - 0.5; t += ClickEverySeconds)
        {
            int at = (int)Math.Round(t * Rate);
            clickTimes.Add((double)at / Rate);
            for (int n = 0; n < 240; n++)
            {
                float v = 0.8f * (float)(Math.Cos(2 * Math.PI * 2000 * n / Rate) * Math.Exp(-n / 24.0));
                data[2 * (at + n)] = v;
                data[2 * (at + n) + 1] = v;
            }
        }
        return new AudioClip("clicks", data, 2, Rate);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void Clicks_are_heard_where_the_song_clock_says_they_are(float rate)
    {
        var output = new ManualAudioOutput(Rate, 512, followFrameLoop: true);
        AudioEngine.Start(output);
        var song = LevelRig.Song([], clipSeconds: 1);
        song.clip = Clicks(8, out var clicks);
        var level = LevelRig.Load(song, new LevelOptions { withHud = false, delaySeconds = 0.3f, playbackRate = rate, keepPitch = true, startSeconds = 0.2f });
        LevelRig.RunUntilFinished(level, maxFrames: 60 * 20);

        var clock = level.songManager.clock;
        var left = output.Rendered.ToArray().Where((_, i) => i % 2 == 0).ToArray();
        // The song time heard at DSP time d is the clock's position there (latency 0 on this output).
        double p0 = clock.PositionAtDsp(0), perSecond = clock.PositionAtDsp(1) - p0;
        double tolerance = (TimeStretcher.FrameLength / 4.0 * Math.Abs(1 - rate) + TimeStretcher.SearchFrames + 1) / Rate;
        var errors = new List<double>();
        foreach (double click in clicks.Where(c => c > 0.3))
        {
            int expected = (int)Math.Round((click - p0) / perSecond * Rate);
            int from = Math.Max(0, expected - 2000), to = Math.Min(left.Length, expected + 2000);
            int peak = from;
            for (int i = from; i < to; i++) if (Math.Abs(left[i]) > Math.Abs(left[peak])) peak = i;
            Assert.True(Math.Abs(left[peak]) > 0.3f, $"the click at {click:0.000} s is missing");
            errors.Add((peak - expected) / (double)Rate * perSecond);
        }
        Assert.True(errors.Count > 10);
        Assert.All(errors, e => Assert.InRange(e, -tolerance, tolerance));
        // No delay is left over: a click's first copy in the overlap sets where the next frames line up,
        // which leans a train of isolated clicks by a little over 1 ms at most.
        Assert.InRange(errors.Average(), -0.002, 0.002);
    }
}
