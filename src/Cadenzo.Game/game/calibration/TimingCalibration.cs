using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Measures how late the player hears (and answers) the audio: a steady click track plays, the
/// player taps along (a key, the mouse or a finger), each tap's error to the nearest click is shown
/// at once, and after <see cref="RequiredTaps"/> taps the mean and spread; <see cref="SaveAudioOffset"/>
/// stores the mean as the audio offset. The taps are judged on the song clock without the player's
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
    private readonly List<double> errors = new();
    private bool keyHeld;

    public bool running => clock.running;
    public IReadOnlyList<double> errorsSeconds => errors;
    public double beatSeconds => 60.0 / Math.Max(1, bpm);
    public bool hasResult => errors.Count >= RequiredTaps;
    public double MeanMilliseconds => HitErrorLog.Mean(errors) * 1000;
    public double SpreadMilliseconds => HitErrorLog.Spread(errors) * 1000;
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
        double start = AudioSettings.dspTime + leadIn;
        if (clickSource != null)
        {
            clickSource.Stop();
            clickSource.clip = ClickTrack.Beat(bpm, AudioSettings.outputSampleRate);
            clickSource.loop = true;
            clickSource.PlayScheduled(start);
        }
        clock.latencySeconds = AudioSettings.outputLatency;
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
    }

    /// <summary>Stores the mean error as the audio offset; false until enough taps were made.</summary>
    public bool SaveAudioOffset()
    {
        if (!hasResult) return false;
        PlayerOffsets.audioMilliseconds = (float)MeanMilliseconds;
        Log.Info($"Calibration: audio offset set to {PlayerOffsets.audioMilliseconds:0.0} ms ({errors.Count} taps, spread {SpreadMilliseconds:0.0} ms).");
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
        if (hasResult)
            Set(StatusTxt, $"Mean {Ms(MeanMilliseconds)} ms, spread {SpreadMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms over {errors.Count} taps. Save it as your audio offset?");
        else
            Set(StatusTxt, $"Tap on every click: {errors.Count} of {RequiredTaps} taps");
        SaveButton?.gameObject.SetActive(hasResult);
    }

    private void ShowVisualOffset() =>
        Set(VisualOffsetTxt, $"Visual offset {Ms(PlayerOffsets.visualMilliseconds)} ms: move it until the marker flashes with the click");

    private static string Ms(double ms) => ms.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);

    private static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
