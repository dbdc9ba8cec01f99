using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Measures how late the player hears (and answers) the audio: a steady click track plays, the
/// player taps along (a key, the mouse or a finger), each tap's error to the nearest click is shown
/// at once, and after <see cref="RequiredTaps"/> taps the median and spread with stray taps left out
/// (<see cref="TimingEstimate"/>); <see cref="SaveAudioOffset"/> stores the median as the audio offset,
/// unless the taps are too scattered to be trusted (the status says why and what to do). The taps are judged on the song clock without the player's
/// offsets, by the time each tap happened. A marker flashes on every click as drawn (with the visual
/// offset), so the player can move the visual offset until flash and click coincide.
/// </summary>
public class TimingCalibration : Component
{
    public const string TapKeyName = "CalibrationTap";
    public const int RequiredTaps = 16;
    /// <summary>Taps after this many are not counted (the result stands).</summary>
    public const int MaximumTaps = 32;
    public const float FlashSeconds = 0.12f;

    public int bpm = 100;
    /// <summary>Seconds from the start to the first click.</summary>
    public float leadIn = 1f;
    public AudioSource? clickSource;
    public Text? StatusTxt;
    public Text? LastTapTxt;
    public Text? VisualOffsetTxt;
    public Image? Marker;
    public Button? SaveButton;
    public Color markerOn = new(0.13f, 0.8f, 1f, 1f);
    public Color markerOff = new(0.13f, 0.16f, 0.26f, 1f);
    public KeyCode[] tapKeys = { KeyCode.Space, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K };

    public readonly SongClock clock = new();
    private readonly OutputSettleWait settleWaiter = new();
    /// <summary>The DSP time the click track is scheduled to start at.</summary>
    private double clicksStartDsp;
    private readonly List<double> errors = new();
    private bool keyHeld;

    public bool running => clock.running;
    public IReadOnlyList<double> errorsSeconds => errors;
    public double beatSeconds => 60.0 / Math.Max(1, bpm);
    public bool hasResult => errors.Count >= RequiredTaps;
    /// <summary>The taps' timing: median and spread of the taps kept, and how many were left out.</summary>
    public TimingEstimate estimate => TimingEstimate.Of(errors);
    public double MedianMilliseconds => estimate.medianMs;
    public double SpreadMilliseconds => estimate.spreadMs;
    /// <summary>Whether a result stands and can be saved (enough taps, not too scattered).</summary>
    public bool canSave => hasResult && !estimate.tooScattered;
    /// <summary>Whether the marker is lit in this frame.</summary>
    public bool markerLit { get; private set; }

    protected override void Start()
    {
        foreach (var code in tapKeys) InputRig.BindKey(TapKeyName, code);
        Begin();
    }

    protected override void OnDestroy()
    {
        foreach (var code in tapKeys) InputRig.UnbindKey(TapKeyName, code);
        clickSource?.Stop();
    }

    /// <summary>Starts (or restarts) the click track and forgets the taps so far.</summary>
    public void Begin()
    {
        errors.Clear();
        double settleWait = settleWaiter.Begin("Calibration", clock);
        double start = AudioSettings.dspTime + leadIn + settleWait;
        clicksStartDsp = start;
        if (clickSource != null)
        {
            clickSource.Stop();
            clickSource.clip = ClickTrack.Beat(bpm, AudioSettings.outputSampleRate);
            clickSource.loop = true;
            clickSource.PlayScheduled(start);
        }
        Log.Info(FormattableString.Invariant(
            $"Calibration starts: output latency {clock.latencySeconds * 1000:0.0} ms (device period {AudioSettings.outputPeriod * 1000:0.0} ms, longest recent gap {AudioSettings.outputLongestRecentGap * 1000:0.0} ms)."));
        clock.offsetSeconds = 0; // measured without the player's offsets: the result is the offset itself
        clock.Start(start, 0);
        ShowStatus();
        Set(LastTapTxt, "Tap along with the clicks");
        ShowVisualOffset();
    }

    protected override void Update()
    {
        if (!clock.running) return;
        double later = settleWaiter.Update(clock, clicksStartDsp - AudioSettings.dspTime);
        if (later > 0)
        {
            // The sound clock is still settling: the clicks and their clock start that much later.
            clicksStartDsp += later;
            clickSource?.Stop();
            clickSource?.PlayScheduled(clicksStartDsp);
            clock.Start(clicksStartDsp, 0);
        }
        foreach (var change in InputRig.GetKeyChanges(TapKeyName))
        {
            if (change.down == keyHeld) continue;
            keyHeld = change.down;
            if (change.down) Tap(change.timestamp);
        }
        foreach (var touch in InputRig.touches)
            if (touch.phase == TouchPhase.Began && !EventSystem.current.IsPointerOverGameObject(touch.fingerId))
                Tap(touch.timestamp != 0 ? touch.timestamp : InputRig.frameTimestamp);

        double drawn = clock.PositionAt(InputRig.frameTimestamp) + PlayerOffsets.visualMilliseconds / 1000.0;
        // The small term keeps a time exactly on a click from rounding into the beat before.
        double intoBeat = drawn - Math.Floor(drawn / beatSeconds + 1e-9) * beatSeconds;
        markerLit = drawn >= 0 && intoBeat < FlashSeconds;
        if (Marker != null) Marker.color = markerLit ? markerOn : markerOff;
    }

    /// <summary>A tap at <paramref name="timestamp"/>: its error to the nearest click is recorded and shown.</summary>
    public void Tap(long timestamp)
    {
        if (!clock.running || errors.Count >= MaximumTaps) return;
        double position = clock.PositionAt(timestamp);
        double beat = Math.Round(position / beatSeconds);
        if (beat < 0) return; // before the first click
        double error = position - beat * beatSeconds;
        errors.Add(error);
        Set(LastTapTxt, $"Tap {errors.Count}: {Ms(error * 1000)} ms");
        ShowStatus();
        if (errors.Count == RequiredTaps)
        {
            var result = estimate;
            Log.Info(FormattableString.Invariant(
                $"Calibration: {RequiredTaps} taps, median {result.medianMs:+0.00;-0.00;0.00} ms, spread {result.spreadMs:0.00} ms, {result.outliers} left out."));
            Log.Trace("Calibration, each tap in ms: " + string.Join(" ", errors.Select(e => (e * 1000).ToString("0.000", CultureInfo.InvariantCulture))));
        }
    }

    /// <summary>Stores the median error as the audio offset; false (nothing saved) until enough taps
    /// were made, or while they are too scattered.</summary>
    public bool SaveAudioOffset()
    {
        if (!hasResult) return false;
        var result = estimate;
        if (result.tooScattered)
        {
            ShowStatus();
            Log.Info(FormattableString.Invariant($"Calibration: not saved, the taps are too scattered (spread {result.spreadMs:0.0} ms, {result.outliers} of {result.count} taps far off)."));
            return false;
        }
        PlayerOffsets.audioMilliseconds = (float)result.medianMs;
        Log.Info(FormattableString.Invariant($"Calibration: audio offset set to {PlayerOffsets.audioMilliseconds:0.0} ms (median of {result.kept} taps, {result.outliers} left out, spread {result.spreadMs:0.0} ms, output latency {clock.latencySeconds * 1000:0.0} ms)."));
        Set(StatusTxt, $"Audio offset saved: {Ms(PlayerOffsets.audioMilliseconds)} ms");
        return true;
    }

    /// <summary>Moves the visual offset by <paramref name="milliseconds"/> (the marker's flash moves with it).</summary>
    public void NudgeVisualOffset(float milliseconds)
    {
        PlayerOffsets.visualMilliseconds += milliseconds;
        ShowVisualOffset();
    }

    private void ShowStatus()
    {
        var result = estimate;
        string spread = result.spreadMs.ToString("0.0", CultureInfo.InvariantCulture);
        if (!hasResult)
            Set(StatusTxt, $"Tap on every click: {errors.Count} of {RequiredTaps} taps");
        else if (result.tooScattered)
            Set(StatusTxt, $"Too scattered to save: spread {spread} ms,\n{result.outliers} of {result.count} taps far off. Press Restart\nand tap again, steadily on each click.");
        else
            Set(StatusTxt, $"Median {Ms(result.medianMs)} ms, spread {spread} ms over {result.kept} taps{LeftOut(result.outliers)}.\nSave it as your audio offset?");
        SaveButton?.gameObject.SetActive(canSave);
    }

    private void ShowVisualOffset() =>
        Set(VisualOffsetTxt, $"Visual offset {Ms(PlayerOffsets.visualMilliseconds)} ms: move it until the marker flashes with the click");

    private static string LeftOut(int outliers) => outliers == 0 ? "" : outliers == 1 ? "\n(1 stray tap left out)" : $"\n({outliers} stray taps left out)";

    private static string Ms(double ms) => ms.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);

    private static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
