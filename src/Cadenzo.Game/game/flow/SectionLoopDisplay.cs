using System.Globalization;
using System.Numerics;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Shows a section loop: a band from A to B over the song's progress bar (a mark alone as a thin
/// line), and a line on the pause panel with the marks or why one was refused. Updated when the marks
/// change, not every frame.
/// </summary>
public sealed class SectionLoopDisplay : Component
{
    public static readonly Color BandColor = Color.FromHex("#ffd24a").WithAlpha(0.55f);
    public const float MarkWidth = 6f;

    public SectionLoop? loop;
    /// <summary>The song's length in seconds: the progress bar's full width.</summary>
    public float songLengthSeconds;
    public RectTransform? band;
    public Text? status;
    /// <summary>Raised once when the play becomes practice (the first mark).</summary>
    public BindableEvent onPractice = new();

    private bool practiceRaised;

    public void Refresh()
    {
        if (loop == null) return;
        var marks = loop.Marks;
        if (band != null)
        {
            double? first = marks.a ?? marks.b;
            band.gameObject.SetActive(first.HasValue && songLengthSeconds > 0);
            if (first.HasValue && songLengthSeconds > 0)
            {
                float from = Share(first.Value), to = marks.IsSet ? Share(marks.b!.Value) : from;
                band.anchorMin = new Vector2(from, 0);
                band.anchorMax = new Vector2(to, 1);
                // A lone mark is a thin line; a section is the band between its marks.
                float half = marks.IsSet ? 0f : MarkWidth / 2;
                band.offsetMin = new Vector2(-half, -6);
                band.offsetMax = new Vector2(half, 6);
            }
        }
        if (status != null) status.text = loop.message ?? Describe(marks, loop.passes, (float)(loop.song?.clock.rate ?? 1));
        if (!practiceRaised && (marks.a.HasValue || marks.b.HasValue))
        {
            practiceRaised = true;
            onPractice.Invoke();
        }
    }

    /// <summary>"Loop A 0:12.5  B 0:20.0", with the pass and its rate once it has jumped ("pass 3 at
    /// 0.80×"), a lone mark, or the keys' hint when none is set.</summary>
    public static string Describe(LoopMarks marks, int passes = 0, float rate = 1f)
    {
        if (marks.a is null && marks.b is null) return "Loop: " + SectionLoop.KeysHint;
        string a = marks.a is double x ? "A " + Clock(x) : "A –";
        string b = marks.b is double y ? "B " + Clock(y) : "B –";
        string state = !marks.IsSet ? "   (set both to loop)" : passes > 0 ? "   pass " + passes.ToString(CultureInfo.InvariantCulture) + " at " + SettingsScene.RateText(rate) : "";
        return "Loop " + a + "  " + b + state;
    }

    /// <summary>Song seconds as "m:ss.s".</summary>
    public static string Clock(double seconds)
    {
        seconds = Math.Max(0, seconds);
        int minutes = (int)(seconds / 60);
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds - minutes * 60).ToString("00.0", CultureInfo.InvariantCulture);
    }

    private float Share(double seconds) => (float)Math.Clamp(seconds / songLengthSeconds, 0, 1);

    /// <summary>Adds the band to the progress bar <paramref name="progressFill"/>, shows the marks in
    /// <paramref name="status"/> (the pause panel's line), and listens to the loop.</summary>
    public static SectionLoopDisplay Create(SectionLoop loop, float songLengthSeconds, Image? progressFill, Text? status)
    {
        var display = loop.gameObject.AddComponent<SectionLoopDisplay>();
        display.loop = loop;
        display.songLengthSeconds = songLengthSeconds;
        display.status = status;
        if (progressFill != null)
        {
            var rect = FlowUi.Rect("Loop Band", progressFill.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            FlowUi.Panel(rect, BandColor).raycastTarget = false;
            display.band = rect;
            rect.gameObject.SetActive(false);
        }
        loop.onChanged.AddListener(display.Refresh);
        return display;
    }
}
