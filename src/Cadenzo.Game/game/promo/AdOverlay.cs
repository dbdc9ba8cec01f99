using System.Globalization;
using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// One advertisement on screen: a full-window canvas above everything, kept across scene loads.
/// An interstitial offers its close button after a short moment; a rewarded video fills a progress
/// bar and completes by itself. Timing is real time, so it runs while the game is paused.
/// While on screen it owns every key: Esc closes the interstitial (as soon as its close button is
/// offered; pressed earlier, the ad closes then) and backs out of a video without its reward.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortingOrder = 1000;

    private float closeDelaySeconds;
    private float videoSeconds;
    private double shownAt;
    private Action? closed;
    private Action<bool>? completed;
    private int shownCountdown = -1;
    private bool finished;
    private bool closeWhenOffered;

    public bool isRewardedVideo { get; private set; }
    public GameObject? closeButton { get; private set; }
    public Text? countdownText { get; private set; }
    public Image? progressFill { get; private set; }
    /// <summary>The ad's card, inside the canvas's "SafeArea" child.</summary>
    public RectTransform? frame { get; private set; }

    /// <summary>Real seconds since the overlay appeared.</summary>
    public float elapsedSeconds => (float)(Time.realtimeSinceStartupAsDouble - shownAt);

    public static AdOverlay CreateInterstitial(float closeDelaySeconds, Action closed)
    {
        var overlay = Build("Interstitial Ad", "Cadenzo Pro", "New songs every week.\nPlay them first!");
        overlay.closeDelaySeconds = closeDelaySeconds;
        overlay.closed = closed;
        var frame = overlay.frame!.transform;
        overlay.closeButton = FlowUi.Button("Close Button", frame, new Vector2(1, 1), new Vector2(-90, -90), new Vector2(130, 130), "X", FlowUi.RowColor, overlay.Close, 64f).gameObject;
        overlay.closeButton.SetActive(false);
        ModalDialog.On(overlay.gameObject, overlay.closeButton.GetComponent<Button>(), overlay.Back);
        overlay.countdownText = FlowUi.Label(FlowUi.At("Countdown", frame, new Vector2(1, 1), new Vector2(-190, -90), new Vector2(300, 100)),
            "", 40f, FlowUi.DimText, TextAnchor.MiddleRight);
        overlay.Refresh();
        return overlay;
    }

    public static AdOverlay CreateRewardedVideo(float videoSeconds, Action<bool> completed)
    {
        var overlay = Build("Rewarded Video Ad", "Rewarded video", "Watch to the end for your reward");
        overlay.isRewardedVideo = true;
        overlay.videoSeconds = videoSeconds;
        overlay.completed = completed;
        var frame = overlay.frame!.transform;
        var bar = FlowUi.At("Progress Bar", frame, new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(760, 40));
        FlowUi.Panel(bar, FlowUi.RowColor, FlowUi.Rounded);
        var fill = FlowUi.Fill("Fill", bar.transform, 4);
        overlay.progressFill = FlowUi.Panel(fill, FlowUi.Accent);
        overlay.progressFill.type = Image.Type.Filled;
        overlay.progressFill.fillMethod = Image.FillMethod.Horizontal;
        overlay.progressFill.fillAmount = 0;
        ModalDialog.On(overlay.gameObject, null, overlay.Back);
        overlay.Refresh();
        return overlay;
    }

    private static AdOverlay Build(string name, string headline, string body)
    {
        var safe = LayoutEditorWidgets.SafeAreaCanvas(name, SortingOrder, withBackground: false);
        // The component sits on the canvas, the parent of the safe area, so destroying its
        // gameObject removes the dimmer, frame and controls together.
        var canvas = safe.transform.parent!.gameObject;
        DontDestroyOnLoad(canvas);
        var overlay = canvas.AddComponent<AdOverlay>();
        overlay.shownAt = Time.realtimeSinceStartupAsDouble;
        // The dimmer takes every pointer, so nothing below the ad can be pressed; it reaches over the
        // unsafe margins too.
        var dimmer = FlowUi.Fill("Dimmer", safe.transform);
        FlowUi.Panel(dimmer, new Color(0, 0, 0, 0.88f));
        dimmer.gameObject.AddComponent<CanvasSafeAreaExtender>();
        var frame = FlowUi.Fill("Frame", safe.transform, 60);
        overlay.frame = frame;
        FlowUi.Panel(frame, Color.FromHex("#f4f1e8"));
        var tag = FlowUi.At("Advertisement Tag", frame.transform, new Vector2(0, 1), new Vector2(230, -90), new Vector2(380, 80));
        FlowUi.Panel(tag, Color.FromHex("#ffcc33"), FlowUi.Rounded);
        FlowUi.Label("Text", tag.transform, "Advertisement", 40f, Color.FromHex("#1a1a1a"), TextAnchor.MiddleCenter, bold: true);
        var art = FlowUi.At("Art", frame.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(420, 420));
        FlowUi.Panel(art, FlowUi.AccentWarm, new Sprite("Star", SpriteShape.Star));
        FlowUi.Label(FlowUi.At("Headline", frame.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(900, 140)), headline, 88f, Color.FromHex("#1a1a2e"), bold: true);
        FlowUi.Label(FlowUi.At("Body", frame.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -230), new Vector2(900, 160)), body, 48f, Color.FromHex("#44475a"));
        return overlay;
    }

    /// <summary>Closed or completed; the overlay goes at the end of this frame.</summary>
    public bool isFinished => finished;

    protected override void Update()
    {
        // Destroy takes effect only at the end of the frame, so an Update can still arrive after
        // the ad has ended.
        if (!finished) Refresh();
    }

    /// <summary>Closes the interstitial and calls its closed callback (the close button does this).</summary>
    public void Close()
    {
        if (finished || IsDestroyed) return;
        finished = true;
        // The flag is set and the field emptied before the callback runs, so a callback that calls
        // Close again returns at once, and one that asks for another ad already sees this one as
        // finished.
        var callback = closed;
        closed = null;
        Destroy(gameObject);
        Log.Info("Advertisement closed.");
        callback?.Invoke();
    }

    /// <summary>Esc: closes the interstitial once it may close, or leaves a video unfinished (no reward).</summary>
    public void Back()
    {
        if (finished || IsDestroyed) return;
        if (isRewardedVideo)
        {
            finished = true;
            var callback = completed;
            completed = null;
            Destroy(gameObject);
            Log.Info("Rewarded video left before its end (no reward).");
            callback?.Invoke(false);
            return;
        }
        if (elapsedSeconds >= closeDelaySeconds) Close();
        else closeWhenOffered = true;
    }

    private void Refresh()
    {
        if (isRewardedVideo)
        {
            float progress = videoSeconds > 0 ? elapsedSeconds / videoSeconds : 1f;
            if (progressFill != null) progressFill.fillAmount = progress;
            if (progress >= 1f) Complete();
            return;
        }
        bool canClose = elapsedSeconds >= closeDelaySeconds;
        if (canClose && closeWhenOffered) { Close(); return; }
        if (closeButton != null && closeButton.activeSelf != canClose) closeButton.SetActive(canClose);
        int remaining = canClose ? 0 : (int)MathF.Ceiling(closeDelaySeconds - elapsedSeconds);
        if (countdownText != null && remaining != shownCountdown)
        {
            shownCountdown = remaining;
            countdownText.text = canClose ? "" : "Close in " + remaining.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Reached only from Refresh once progress is 1 or more, so the callback gets true; an overlay
    /// destroyed earlier never reports.
    /// </summary>
    private void Complete()
    {
        if (finished) return;
        finished = true;
        var callback = completed;
        completed = null;
        Destroy(gameObject);
        Log.Info("Rewarded video finished.");
        callback?.Invoke(true);
    }
}
