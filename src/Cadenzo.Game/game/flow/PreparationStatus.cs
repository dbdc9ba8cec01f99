using Cadenzo.Engine;

/// <summary>
/// Shows how far the work on other threads has come ("Preparing songs: 2 of 4") in a text label,
/// rewriting the text only when the count changes. Shows nothing while there is no such work.
/// </summary>
public class PreparationStatus : Component
{
    public Text? Label;
    /// <summary>Set on the scene: how many pieces of work are done, and how many there are.</summary>
    public Func<(int done, int total)>? Progress;
    /// <summary>Text shown once everything is done, or when nothing is being prepared.</summary>
    public string DoneText = "";

    private int shownDone = -1;
    private int shownTotal = -1;

    protected override void Update()
    {
        if (Label == null || Progress == null) return;
        var (done, total) = Progress();
        if (done == shownDone && total == shownTotal) return;
        shownDone = done;
        shownTotal = total;
        Label.text = total == 0 || done >= total ? DoneText : $"Preparing songs: {done} of {total}";
    }
}
